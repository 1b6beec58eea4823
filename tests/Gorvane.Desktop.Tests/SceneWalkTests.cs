/*
 * Builds a small headless scene mixing active, inactive, disabled, destroyed and kept objects,
 * then compares the lists from Render3D.CollectScene with one FindObjectsOfType search per kind.
 * The lists are compared element by element, so order matters as well as content. Fixed counts
 * then pin down what both ways must find.
 */
using Gorvane.Platform.Core;
using Gorvane.Platform.Render;

namespace Gorvane.Desktop.Tests;

/// <summary>The 3D pass's one walk of the scene finds what a search for each kind finds, in the same order.</summary>
public class SceneWalkTests
{
    [Fact]
    public void One_walk_finds_each_kind_as_its_own_search_does()
    {
        using var host = new HeadlessHost(64, 64);
        host.BuildScene("walk", _ =>
        {
            var a = new GameObject("A");
            a.AddComponent<MeshRenderer>();
            a.AddComponent<TextMesh>();
            var b = new GameObject("B", a.Transform);
            b.AddComponent<Light>();
            b.AddComponent<MeshRenderer>();
            // Neither this renderer nor the particle system on its child may be found: the child
            // is itself active, but its parent is switched off.
            var off = new GameObject("Off", a.Transform);
            off.AddComponent<MeshRenderer>();
            new GameObject("UnderOff", off.Transform).AddComponent<ParticleSystem>();
            off.SetActive(false);
            var c = new GameObject("C");
            c.AddComponent<FlatPicture>();
            c.AddComponent<MergeGroup>();
            // Destroyed in the same build, so only the TextMesh on A is expected.
            GameObject.Destroy(c.AddComponent<TextMesh>());
            new GameObject("D", c.Transform).AddComponent<ParticleSystem>();
            // Disabled components are found; the pass skips them itself.
            new GameObject("E", c.Transform).AddComponent<MeshRenderer>().Enabled = false;
            // Marked to outlive scene loads, yet its light must still be found, after the one on
            // B.
            var kept = new GameObject("Kept");
            kept.AddComponent<Light>();
            GameObject.DontDestroyOnLoad(kept);
        });
        host.Step();
        var walk = Render3D.CollectScene();
        Assert.Equal(GameObject.FindObjectsOfType<MeshRenderer>(), walk.Renderers);
        Assert.Equal(GameObject.FindObjectsOfType<Light>(), walk.Lights);
        Assert.Equal(GameObject.FindObjectsOfType<ParticleSystem>(), walk.Particles);
        Assert.Equal(GameObject.FindObjectsOfType<TextMesh>(), walk.Texts);
        Assert.Equal(GameObject.FindObjectsOfType<FlatPicture>(), walk.Flats);
        // Guards against both ways missing the same object: renderers on A, B and E, lights on B
        // and Kept, particles on D, text on A, picture on C.
        Assert.Equal(new[] { 3, 2, 1, 1, 1 }, new[] { walk.Renderers.Count, walk.Lights.Count, walk.Particles.Count, walk.Texts.Count, walk.Flats.Count });
    }
}
