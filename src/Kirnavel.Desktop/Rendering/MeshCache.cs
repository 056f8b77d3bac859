using Raylib_cs;
using EngineMesh = Kirnavel.Engine.Graphics.Mesh;
using GpuMesh = Raylib_cs.Mesh;

namespace Kirnavel.Desktop.Rendering;

/// <summary>
/// GPU copies of the engine's meshes, uploaded on first use and released when the mesh is destroyed, and whether each
/// is a closed solid (every edge shared by two triangles running it opposite ways): a closed solid's back faces are
/// always hidden behind its front, so they need not be drawn.
/// </summary>
public sealed unsafe class MeshCache : IDisposable
{
    private readonly Dictionary<EngineMesh, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<EngineMesh, bool> closed = new(ReferenceEqualityComparer.Instance);

    public GpuMesh Get(EngineMesh mesh)
    {
        if (!meshes.TryGetValue(mesh, out var gpu))
        {
            gpu = Upload(mesh);
            meshes[mesh] = gpu;
            closed[mesh] = IsClosedSolid(mesh);
        }

        return gpu;
    }

    /// <summary>Whether the mesh (uploaded by <see cref="Get"/>) is a closed solid.</summary>
    public bool IsClosed(EngineMesh mesh) => closed.GetValueOrDefault(mesh);

    public static bool IsClosedSolid(EngineMesh mesh)
    {
        var edges = new HashSet<(int, int)>();
        var indices = mesh.Indices;
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                if (!edges.Add((indices[t + k], indices[t + (k + 1) % 3])))
                {
                    return false;
                }
            }
        }

        return edges.Count > 0 && edges.All(e => edges.Contains((e.Item2, e.Item1)));
    }

    public void EndFrame()
    {
        foreach (var (mesh, gpu) in meshes.ToArray())
        {
            if (mesh.IsDestroyed)
            {
                Raylib.UnloadMesh(gpu);
                meshes.Remove(mesh);
                closed.Remove(mesh);
            }
        }
    }

    /// <summary>Raylib indexes with 16 bits; larger meshes are sent as plain triangles.</summary>
    private static GpuMesh Upload(EngineMesh mesh)
    {
        // Up to 65,535 vertices, indices fit in a ushort and the vertices are copied once each.
        // Beyond that each index becomes its own vertex: 70,000 vertices with 300,000 indices give
        // 300,000 vertices in 100,000 triangles.
        bool indexed = mesh.Vertices.Length <= ushort.MaxValue;
        int count = indexed ? mesh.Vertices.Length : mesh.Indices.Length;
        var gpu = new GpuMesh(count, mesh.Indices.Length / 3);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        var vertices = gpu.VerticesAs<float>();
        var normals = gpu.NormalsAs<float>();
        var uvs = gpu.TexCoordsAs<float>();
        for (int i = 0; i < count; i++)
        {
            int source = indexed ? i : mesh.Indices[i];
            var v = mesh.Vertices[source];
            var n = mesh.Normals[source];
            var uv = mesh.Uvs[source];
            vertices[i * 3] = v.X;
            vertices[i * 3 + 1] = v.Y;
            vertices[i * 3 + 2] = v.Z;
            normals[i * 3] = n.X;
            normals[i * 3 + 1] = n.Y;
            normals[i * 3 + 2] = n.Z;
            uvs[i * 2] = uv.X;
            uvs[i * 2 + 1] = uv.Y;
        }

        // Expanded vertices already lie in triangle order, so only the indexed form needs an index
        // buffer.
        if (indexed)
        {
            gpu.AllocIndices();
            var indices = gpu.IndicesAs<ushort>();
            for (int i = 0; i < mesh.Indices.Length; i++)
            {
                indices[i] = (ushort)mesh.Indices[i];
            }
        }

        Raylib.UploadMesh(ref gpu, false);
        return gpu;
    }

    public void Dispose()
    {
        foreach (var gpu in meshes.Values)
        {
            Raylib.UnloadMesh(gpu);
        }

        meshes.Clear();
        closed.Clear();
    }
}
