using Raylib_cs;

namespace Stitchtime;

/// <summary>
/// What one frame's scene sent, summed over its passes: draw calls, and the corners and triangles a software
/// renderer shades and sets up (every copy of an instanced draw counts; a quad is four corners and two triangles).
/// Each pass takes it by reference and adds what it sends.
/// </summary>
internal struct RenderCounters
{
    public int DrawCalls;
    public int Corners;
    public int Triangles;

    /// <summary>One draw of a mesh's corners and triangles, made once per copy.</summary>
    public void Sent(Mesh mesh, int copies)
    {
        DrawCalls++;
        Corners += mesh.VertexCount * copies;
        Triangles += mesh.TriangleCount * copies;
    }

    /// <summary>Quads added to the open batch (its draw is counted where the batch is sent).</summary>
    public void SentQuads(int quads)
    {
        Corners += 4 * quads;
        Triangles += 2 * quads;
    }
}
