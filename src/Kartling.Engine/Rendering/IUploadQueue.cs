namespace Kartling.Engine;

/// <summary>
/// Art a coming scene will draw, handed to the window host so it can copy it to the GPU ahead of time, a few pieces
/// a frame, instead of all on the first frame that draws it. Safe to fill from any thread; a host without a GPU has
/// none of these, and art never queued is still uploaded on first use.
/// </summary>
public interface IUploadQueue
{
    void Enqueue(Texture texture);
    void Enqueue(Mesh mesh);
    /// <summary>Pieces queued and not yet uploaded.</summary>
    int Pending { get; }
}
