using System.Numerics;

namespace Gorvane.Platform.Render;

/// <summary>
/// Triangles in an object's own space. Front faces wind clockwise seen from outside in game space
/// (left-handed, +Y up, +Z forward), so cross(b - a, c - a) points out of the surface.
/// The backend re-uploads a mesh whose <see cref="Version"/> has changed.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector2[] _uvs = Array.Empty<Vector2>();
    private int[] _triangles = Array.Empty<int>();

    public Mesh(string name = "Mesh") { Name = name; }

    public string Name { get; set; }
    public int Version { get; private set; }
    public Bounds Bounds { get; private set; }

    /// <summary>
    /// A mesh of the same outline with fewer corners and triangles, drawn in this one's place where the renderer
    /// lights by corners (the fastest level): a software rasteriser sets up every triangle on the drawing thread.
    /// Picking, bounds and shadows keep this mesh.
    /// </summary>
    public Mesh? LowDetail { get; set; }

    public Vector3[] Vertices { get => _vertices; set { _vertices = value ?? Array.Empty<Vector3>(); Changed(); } }
    public Vector3[] Normals { get => _normals; set { _normals = value ?? Array.Empty<Vector3>(); Changed(); } }
    public Vector2[] Uvs { get => _uvs; set { _uvs = value ?? Array.Empty<Vector2>(); Changed(); } }

    /// <summary>Three vertex indices per triangle.</summary>
    public int[] Triangles
    {
        get => _triangles;
        set
        {
            value ??= Array.Empty<int>();
            if (value.Length % 3 != 0) throw new ArgumentException("Triangles come in threes.", nameof(value));
            foreach (var i in value)
                if ((uint)i >= (uint)_vertices.Length) throw new ArgumentException($"Index {i} is past the {_vertices.Length} vertices.", nameof(value));
            _triangles = value;
            Changed();
        }
    }

    public int TriangleCount => _triangles.Length / 3;

    /// <summary>Call after changing the arrays in place.</summary>
    public void MarkChanged() => Changed();

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { Bounds = default; return; }
        Vector3 min = _vertices[0], max = _vertices[0];
        foreach (var v in _vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted sum of its triangles' face normals.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        for (var i = 0; i < _triangles.Length; i += 3)
        {
            int a = _triangles[i], b = _triangles[i + 1], c = _triangles[i + 2];
            var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (var i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        _normals = n;
        Changed();
    }

    /// <summary>The nearest triangle hit by a ray given in the mesh's own space.</summary>
    public bool Raycast(Ray localRay, out float distance)
    {
        distance = float.PositiveInfinity;
        var hit = false;
        for (var i = 0; i < _triangles.Length; i += 3)
        {
            if (Intersect.RayTriangle(localRay, _vertices[_triangles[i]], _vertices[_triangles[i + 1]], _vertices[_triangles[i + 2]], out var d)
                && d < distance)
            {
                distance = d;
                hit = true;
            }
        }
        return hit;
    }

    private void Changed()
    {
        Version++;
        RecalculateBounds();
    }
}

/// <summary>Collects vertices and triangles, turning each triangle to face along its vertices' normals.</summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _v = new();
    private readonly List<Vector3> _n = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<int> _t = new();

    public int VertexCount => _v.Count;

    public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _v.Add(position);
        _n.Add(normal);
        _uv.Add(uv);
        return _v.Count - 1;
    }

    public void Triangle(int a, int b, int c)
    {
        var face = Vector3.Cross(_v[b] - _v[a], _v[c] - _v[a]);
        if (face.LengthSquared() < 1e-14f) return; // degenerate (a pole of a sphere)
        if (Vector3.Dot(face, _n[a] + _n[b] + _n[c]) < 0) (b, c) = (c, b);
        _t.Add(a); _t.Add(b); _t.Add(c);
    }

    /// <summary>Two triangles over four corners given in order round the quad.</summary>
    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>A flat rectangle: <paramref name="center"/>, two half-edges, facing <paramref name="normal"/>.</summary>
    public void Face(Vector3 center, Vector3 halfU, Vector3 halfV, Vector3 normal)
    {
        var a = Vertex(center - halfU - halfV, normal, new Vector2(0, 1));
        var b = Vertex(center + halfU - halfV, normal, new Vector2(1, 1));
        var c = Vertex(center + halfU + halfV, normal, new Vector2(1, 0));
        var d = Vertex(center - halfU + halfV, normal, new Vector2(0, 0));
        Quad(a, b, c, d);
    }

    public Mesh Build(string name)
    {
        var m = new Mesh(name) { Vertices = _v.ToArray() };
        m.Normals = _n.ToArray();
        m.Uvs = _uv.ToArray();
        m.Triangles = _t.ToArray();
        return m;
    }
}
