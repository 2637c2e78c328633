using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace WingSlide.Desktop.UI;

/// <summary>Sends the painter's triangles to Raylib's immediate-mode batch.</summary>
internal sealed class RlglPainter : ShapePainter
{
    private const int GlTriangles = 0x0004;
    private bool _open;

    /// <summary>Triangles painted since the count was last taken (for the frame statistics).</summary>
    public int triangles;

    /// <summary>Prepares 2D drawing: pending batches go out first and back faces stay visible (mirrored elements).</summary>
    public void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
    }

    /// <summary>Closes the open triangle run so that other Raylib drawing (text) can follow.</summary>
    public void Flush()
    {
        if (!_open) return;
        Rlgl.End();
        _open = false;
    }

    public void End()
    {
        Flush();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    protected override void Output(Vector2 a, Vector2 b, Vector2 c, RColor ca, RColor cb, RColor cc)
    {
        if (!_open)
        {
            Rlgl.Begin(GlTriangles);
            _open = true;
        }
        triangles++;
        Rlgl.Color4ub(ca.R, ca.G, ca.B, ca.A);
        Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.Color4ub(cb.R, cb.G, cb.B, cb.A);
        Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.Color4ub(cc.R, cc.G, cc.B, cc.A);
        Rlgl.Vertex2f(c.X, c.Y);
    }
}
