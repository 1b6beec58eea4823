using Gorvane.client;
using Gorvane.Platform.Core;
using Gorvane.Platform.Render;
using Gorvane.Platform.Ui;

namespace Gorvane.Tests.Init;

/// <summary>The menu's first frame waits for neither the turning board behind it nor the chooser's flags.</summary>
public class MenuBackdropTests : IDisposable
{
    private readonly InitRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void The_board_is_made_after_the_first_frame_and_fades_in_while_the_host_is_there_from_the_start()
    {
        rig.returningPlayer();
        InitScene.Register();
        rig.host.LoadScene(InitScene.SCENE_NAME);
        rig.host.Step(1);
        // The first frame: the host exists for the menu to find, but nothing of the set is drawn.
        Assert.NotNull(GameObject.Find("/TutorialAvatar"));
        Assert.Null(GameObject.Find("/World/Board"));
        Assert.All(GameObject.FindObjectsOfType<MeshRenderer>(), r => Assert.False(r.IsActiveAndEnabled, r.GameObject.Name));
        rig.host.Step(1);
        Assert.NotNull(GameObject.Find("/World/Board"));
        Assert.True(GameObject.Find("/TutorialAvatar")!.GetComponentsInChildren<MeshRenderer>().All(r => r.IsActiveAndEnabled));
        // A veil in the sky's colour lifts over the set, then goes.
        var veil = GameObject.Find("/BackdropVeil/Cover")!.GetComponent<Image>()!;
        var before = veil.Color.A;
        rig.host.Advance(0.2);
        Assert.True(veil.Color.A < before, $"veil {veil.Color.A} after {before}");
        rig.host.Advance(0.5);
        Assert.Null(GameObject.Find("/BackdropVeil"));
        Assert.Empty(rig.host.Errors);
    }

    [Fact]
    public void The_chooser_paints_its_flags_when_it_first_shows()
    {
        rig.returningPlayer();
        rig.loadMenu();
        var chooser = GameObject.FindIncludingInactive("LanguageSelectorCanvas")!;
        var flag = chooser.GetComponentsInChildren<Image>(true).First(i => i.GameObject.Name == "Flag");
        Assert.Null(flag.Sprite);
        chooser.SetActive(true);
        Assert.NotNull(flag.Sprite);
    }
}
