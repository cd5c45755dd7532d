using System.Collections.Concurrent;
using System.Diagnostics;

namespace Kartling.Engine.Raylib;

/// <summary>Uploads queued textures and meshes on the main thread, within a time budget per frame.</summary>
public sealed class UploadQueue : IUploadQueue
{
    readonly ConcurrentQueue<object> queue = new();
    readonly HashSet<object> seen = new(ReferenceEqualityComparer.Instance);
    readonly Action<Texture> uploadTexture;
    readonly Action<Mesh> uploadMesh;

    /// <param name="uploadTexture">Copies a texture to the GPU; raylib's when null.</param>
    /// <param name="uploadMesh">Copies a mesh to the GPU; raylib's when null.</param>
    public UploadQueue(Action<Texture>? uploadTexture = null, Action<Mesh>? uploadMesh = null)
    {
        this.uploadTexture = uploadTexture ?? (static t => RaylibTextures.Get(t));
        this.uploadMesh = uploadMesh ?? (static m => RaylibMeshes.Get(m));
    }

    public void Enqueue(Texture texture) { if (texture is Texture2D) queue.Enqueue(texture); }
    public void Enqueue(Mesh mesh) => queue.Enqueue(mesh);
    public int Pending => queue.Count;
    public int Uploaded { get; private set; }

    /// <summary>Uploads until the queue is empty or the budget is spent (at least one piece when any waits).</summary>
    public void Drain(double budgetMs)
    {
        long start = Stopwatch.GetTimestamp();
        while (queue.TryDequeue(out var item))
        {
            if (seen.Add(item))
            {
                switch (item)
                {
                    case Texture t: uploadTexture(t); break;
                    case Mesh m when m.vertexCount > 0: uploadMesh(m); break;
                }
                Uploaded++;
            }
            if (Stopwatch.GetElapsedTime(start).TotalMilliseconds >= budgetMs) break;
        }
    }
}
