/*
 * Keeps one GPU copy per engine mesh, keyed by object identity. Get uploads a mesh the first time
 * it is asked for and returns the stored copy after that; EndFrame frees the copies of meshes
 * destroyed meanwhile, and Dispose frees the rest. The cache owns the GPU meshes it hands out, so
 * callers must not unload them or use them after their release.
 */
using Raylib_cs;
using EngineMesh = Kirnavel.Engine.Graphics.Mesh;
using GpuMesh = Raylib_cs.Mesh;

namespace Kirnavel.Desktop.Rendering;

/// <summary>GPU copies of the engine's meshes, uploaded on first use and released when the mesh is destroyed.</summary>
public sealed unsafe class MeshCache : IDisposable
{
    private readonly Dictionary<EngineMesh, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);

    public GpuMesh Get(EngineMesh mesh)
    {
        if (!meshes.TryGetValue(mesh, out var gpu))
        {
            gpu = Upload(mesh);
            meshes[mesh] = gpu;
        }

        return gpu;
    }

    public void EndFrame()
    {
        // Loops over a copy of the entries, because the body removes from the dictionary.
        foreach (var (mesh, gpu) in meshes.ToArray())
        {
            if (mesh.IsDestroyed)
            {
                Raylib.UnloadMesh(gpu);
                meshes.Remove(mesh);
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
    }
}
