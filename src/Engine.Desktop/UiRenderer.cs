/*
 * Replays an interface draw list in its own order, so later commands cover earlier ones. The
 * caller runs CollectText over the list before Draw, which sends each command to the shape, text
 * or clip methods and wraps turned elements in a pushed matrix. Shapes go through DrawShape, which
 * picks a whole, cut, clipped or radial drawing from the fill. The clip stack is shared between
 * the list's own clip commands and partial fills, and the text layout is one reused object that
 * DrawText fills and DrawGlyphs reads.
 */
using System.Numerics;
using Drenchfall.Engine.UI;
using Raylib_cs;

namespace Drenchfall.Engine.Desktop;

/// <summary>
/// Draws the frame's interface list over the 3D picture: rectangles (rounded), circles, sprites, the
/// horizontal, vertical and radial fills, texts (with outline, alignment and wrap, Latin and Chinese),
/// turned elements (about their pivot) and nested clip rectangles.
/// </summary>
internal sealed class UiRenderer
{
    private readonly TextureCache textures;
    private readonly FontBank fonts;
    /// <summary>
    /// Holds only the latest text's result: each Layout call in DrawText replaces what DrawGlyphs
    /// reads.
    /// </summary>
    private readonly TextLayout layout = new();
    /// <summary>
    /// Each entry is already cut to its parents, so the top one alone is the clip in force.
    /// </summary>
    private readonly Vector4[] clipStack = new Vector4[32];
    private int clipDepth;
    private int screenW, screenH;

    public UiRenderer(TextureCache textures, FontBank fonts)
    {
        this.textures = textures;
        this.fonts = fonts;
    }

    /// <summary>Wants every character of the list's texts, so the atlases are complete before drawing.</summary>
    public void CollectText(UiDrawList list)
    {
        foreach (ref readonly var c in list.Commands)
            if (c.Kind == UiDrawKind.Text && !string.IsNullOrEmpty(c.Text)) fonts.Get(c.Font).Want(c.Text);
    }

    public void Draw(UiDrawList list, int width, int height)
    {
        screenW = width;
        screenH = height;
        clipDepth = 0;
        // DrawRadial winds its triangles one way or the other with the fill direction, so culling
        // would hide one of the two.
        Rlgl.DisableBackfaceCulling();
        foreach (ref readonly var c in list.Commands)
        {
            switch (c.Kind)
            {
                case UiDrawKind.Rect:
                case UiDrawKind.Circle:
                case UiDrawKind.Sprite:
                    // A true result means a matrix was pushed, so exactly that branch must pop it.
                    if (BeginTurn(in c)) { DrawShape(in c); Rlgl.PopMatrix(); }
                    else DrawShape(in c);
                    break;
                case UiDrawKind.Text:
                    if (BeginTurn(in c)) { DrawText(in c); Rlgl.PopMatrix(); }
                    else DrawText(in c);
                    break;
                case UiDrawKind.PushClip:
                    PushClip(c.Rect);
                    break;
                case UiDrawKind.PopClip:
                    PopClip();
                    break;
            }
        }
        while (clipDepth > 0) PopClip();
        // Flushes the batched geometry while culling is still off; after the next line it would be
        // drawn with culling on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// For a turned element, pushes a transform that turns what follows about its pivot
    /// (counter-clockwise on screen, where y points down) and returns true; the caller pops it.
    /// </summary>
    private static bool BeginTurn(in UiDrawCommand c)
    {
        // Nothing is pushed for a zero, NaN or infinite angle, and the caller must then not pop.
        if (c.Rotation == 0f || !float.IsFinite(c.Rotation)) return false;
        var r = c.Rect;
        // The pivot is a fraction of the rectangle from its top left: (0.5, 0.5) in a 40 × 20
        // element at (100, 50) gives (120, 60).
        float px = r.X + c.Pivot.X * r.Z, py = r.Y + c.Pivot.Y * r.W;
        Rlgl.PushMatrix();
        // The last transform applies first: the pivot moves to the origin, the turn happens there,
        // then it moves back.
        Rlgl.Translatef(px, py, 0f);
        // With y pointing down a positive angle turns clockwise, hence the minus.
        Rlgl.Rotatef(-c.Rotation, 0f, 0f, 1f);
        Rlgl.Translatef(-px, -py, 0f);
        return true;
    }

    // ---- clipping -----------------------------------------------------------------------------

    private void PushClip(Vector4 r)
    {
        if (clipDepth > 0)
        {
            // A nested clip can only shrink its parent: (80, 50, 40, 20) inside (0, 0, 100, 100)
            // becomes (80, 50, 20, 20). Rectangles that don't meet give a size of zero, not a
            // negative one.
            var p = clipStack[clipDepth - 1];
            float x0 = Math.Max(r.X, p.X), y0 = Math.Max(r.Y, p.Y);
            float x1 = Math.Min(r.X + r.Z, p.X + p.Z), y1 = Math.Min(r.Y + r.W, p.Y + p.W);
            r = new Vector4(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        }
        if (clipDepth < clipStack.Length) clipStack[clipDepth] = r;
        clipDepth++;
        ApplyClip(r);
    }

    private void PopClip()
    {
        // A pop without a matching push is ignored.
        if (clipDepth == 0) return;
        clipDepth--;
        // Scissor mode doesn't nest, so the parent's rectangle has to be set again.
        if (clipDepth == 0) Raylib.EndScissorMode();
        else ApplyClip(clipStack[Math.Min(clipDepth, clipStack.Length) - 1]);
    }

    private static void ApplyClip(Vector4 r)
    {
        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Z), (int)MathF.Ceiling(r.W));
    }

    // ---- shapes -------------------------------------------------------------------------------

    private void DrawShape(in UiDrawCommand c)
    {
        var r = c.Rect;
        // Besides skipping invisible shapes, this keeps the later divisions by width and height
        // from dividing by zero.
        if (r.Z <= 0 || r.W <= 0 || c.Color.a <= 0f) return;
        float amount = Math.Clamp(c.FillAmount, 0f, 1f);
        if (c.Fill != UiFillMethod.None && amount <= 0f) return;
        // Stays null for a sprite whose picture is missing, which is then drawn as a plain tinted
        // shape.
        Texture2D? tex = c.Kind == UiDrawKind.Sprite ? textures.Get(c.Texture) : null;
        if (c.Fill == UiFillMethod.Radial360 && amount < 1f)
        {
            DrawRadial(in c, tex, amount);
            return;
        }
        if ((c.Fill == UiFillMethod.Horizontal || c.Fill == UiFillMethod.Vertical) && amount < 1f)
        {
            // Origin 1 keeps the right or top end, other values the left or bottom. For (100, 50,
            // 200, 20) at 0.25, horizontal gives x 250 or 100 with width 50; vertical gives y 50
            // or 65 with height 5.
            Vector4 part = c.Fill == UiFillMethod.Horizontal
                ? (c.FillOrigin == 1 ? new Vector4(r.X + r.Z * (1 - amount), r.Y, r.Z * amount, r.W) : new Vector4(r.X, r.Y, r.Z * amount, r.W))
                : (c.FillOrigin == 1 ? new Vector4(r.X, r.Y, r.Z, r.W * amount) : new Vector4(r.X, r.Y + r.W * (1 - amount), r.Z, r.W * amount));
            if (c.Kind == UiDrawKind.Rect && c.CornerRadius <= 0f)
            {
                Raylib.DrawRectangleRec(new Rectangle(part.X, part.Y, part.Z, part.W), GpuShader.ToRl(c.Color));
                return;
            }
            if (tex.HasValue && c.Kind == UiDrawKind.Sprite)
            {
                // Draw only the filled part of the picture, so it is cut rather than squeezed.
                var t = tex.Value;
                float u0 = (part.X - r.X) / r.Z, v0 = (part.Y - r.Y) / r.W;
                // The same fractions cut the picture: the right quarter of a 64-texel width starts
                // at texel 48 and is 16 wide, before the inset.
                var src = Inset(new Rectangle(u0 * t.Width, v0 * t.Height, part.Z / r.Z * t.Width, part.W / r.W * t.Height), t);
                Raylib.DrawTexturePro(t, src, new Rectangle(part.X, part.Y, part.Z, part.W), Vector2.Zero, 0f, GpuShader.ToRl(c.Color));
                return;
            }
            // Circles, rounded rectangles and sprites without a picture are drawn whole behind a
            // clip, so their outline isn't squeezed into the filled part.
            PushClip(part);
            DrawWhole(in c, tex);
            PopClip();
            return;
        }
        DrawWhole(in c, tex);
    }

    private static void DrawWhole(in UiDrawCommand c, Texture2D? tex)
    {
        var r = c.Rect;
        var col = GpuShader.ToRl(c.Color);
        switch (c.Kind)
        {
            case UiDrawKind.Circle:
                Raylib.DrawEllipse((int)(r.X + r.Z * 0.5f), (int)(r.Y + r.W * 0.5f), r.Z * 0.5f, r.W * 0.5f, col);
                break;
            case UiDrawKind.Sprite when tex.HasValue:
                var t = tex.Value;
                Raylib.DrawTexturePro(t, Inset(new Rectangle(0, 0, t.Width, t.Height), t), new Rectangle(r.X, r.Y, r.Z, r.W), Vector2.Zero, 0f, col);
                break;
            default:
                if (c.CornerRadius > 0f)
                {
                    // Raylib wants the radius as a share of half the shorter side: 8 on a 100 × 40
                    // rectangle gives 0.4, and anything from 20 up gives 1.
                    float roundness = Math.Min(1f, 2f * c.CornerRadius / Math.Min(r.Z, r.W));
                    Raylib.DrawRectangleRounded(new Rectangle(r.X, r.Y, r.Z, r.W), roundness, 8, col);
                }
                else Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y, r.Z, r.W), col);
                break;
        }
    }

    /// <summary>
    /// The source rectangle kept half a texel inside the picture's outer edges: textures repeat (lines
    /// scroll them), and smoothing at the very edge would otherwise blend in the opposite edge.
    /// </summary>
    private static Rectangle Inset(Rectangle src, Texture2D t)
    {
        // Only the outer edges move: in a 64-texel width, 0 to 64 becomes 0.5 to 63.5, while a cut
        // from 48 to 64 keeps its 48.
        float x0 = Math.Max(src.X, 0.5f), y0 = Math.Max(src.Y, 0.5f);
        float x1 = Math.Min(src.X + src.Width, t.Width - 0.5f), y1 = Math.Min(src.Y + src.Height, t.Height - 0.5f);
        return new Rectangle(x0, y0, Math.Max(0f, x1 - x0), Math.Max(0f, y1 - y0));
    }

    /// <summary>A pie-shaped part of the shape: a fan from the centre, starting at the origin side and turning clockwise (or not).</summary>
    private static void DrawRadial(in UiDrawCommand c, Texture2D? tex, float amount)
    {
        var r = c.Rect;
        float cx = r.X + r.Z * 0.5f, cy = r.Y + r.W * 0.5f, hw = r.Z * 0.5f, hh = r.W * 0.5f;
        // Screen y points down: angle 0 is right, 90° is the bottom, and growing angles turn clockwise.
        float start = c.FillOrigin switch { 1 => 0f, 2 => 270f, 3 => 180f, _ => 90f } * MathUtil.Deg2Rad;
        float sweep = amount * MathF.PI * 2f * (c.FillClockwise ? 1f : -1f);
        // Detail follows the swept angle: a quarter gets 16 segments, a full turn would get 64,
        // and a thin slice still gets 3.
        int segments = Math.Max(3, (int)(64 * amount));
        bool ellipse = c.Kind == UiDrawKind.Circle;
        var col = c.Color;
        // The default texture is plain white, so an untextured fan shows just its vertex colour.
        uint texId = tex?.Id ?? Rlgl.GetTextureIdDefault();
        // Must come before Begin: it flushes the batch if the fan's four vertices per segment
        // wouldn't fit.
        Rlgl.CheckRenderBatchLimit(segments * 4);
        Rlgl.SetTexture(texId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(col.R8, col.G8, col.B8, col.A8);
        var prev = Edge(start, ellipse, cx, cy, hw, hh);
        for (int i = 1; i <= segments; i++)
        {
            var p = Edge(start + sweep * i / segments, ellipse, cx, cy, hw, hh);
            Uv(cx, cy, r); Rlgl.Vertex2f(cx, cy);
            Uv(prev.X, prev.Y, r); Rlgl.Vertex2f(prev.X, prev.Y);
            Uv(p.X, p.Y, r); Rlgl.Vertex2f(p.X, p.Y);
            // The batch takes quads, so each triangle repeats its last corner.
            Uv(p.X, p.Y, r); Rlgl.Vertex2f(p.X, p.Y);
            prev = p;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Texture coordinates follow the position in the full rectangle, so a radial fill uncovers the
    /// picture without distorting it.
    /// </summary>
    private static void Uv(float x, float y, Vector4 r) => Rlgl.TexCoord2f((x - r.X) / r.Z, (y - r.Y) / r.W);

    private static Vector2 Edge(float angle, bool ellipse, float cx, float cy, float hw, float hh)
    {
        float dx = MathF.Cos(angle), dy = MathF.Sin(angle);
        if (ellipse) return new Vector2(cx + dx * hw, cy + dy * hh);
        // The ray stops at whichever side it meets first: at 45° with half sizes 50 and 20, the
        // distances are 70.7 and 28.3, so the point is (20, 20) from the centre. A ray parallel to
        // a side never meets it, hence the MaxValue.
        float t = Math.Min(MathF.Abs(dx) > 1e-6f ? hw / MathF.Abs(dx) : float.MaxValue, MathF.Abs(dy) > 1e-6f ? hh / MathF.Abs(dy) : float.MaxValue);
        return new Vector2(cx + dx * t, cy + dy * t);
    }

    // ---- text ---------------------------------------------------------------------------------

    private static readonly Vector2[] OutlineOffsets =
    {
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1), new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    };

    private void DrawText(in UiDrawCommand c)
    {
        if (string.IsNullOrEmpty(c.Text) || c.FontSize <= 0f) return;
        var set = fonts.Get(c.Font);
        var r = c.Rect;
        layout.Layout(c.Text, set, c.FontSize, r.Z, c.Wrap);
        // The alignment value is read as a cell of a 3 × 3 grid, row by row: 5 is row 1, column 2,
        // so centred vertically and set to the right.
        int a = (int)c.Align;
        int col = a % 3, row = a / 3;
        float top = row == 0 ? r.Y : row == 1 ? r.Y + (r.W - layout.Height) * 0.5f : r.Y + r.W - layout.Height;
        if (c.Outline > 0f)
        {
            // The outline's alpha is multiplied by the text's, so both fade together.
            var oc = GpuShader.ToRl(c.OutlineColor.WithAlpha(c.OutlineColor.a * c.Color.a));
            // Eight shifted copies go down first, leaving the text itself on top.
            for (int k = 0; k < OutlineOffsets.Length; k++) DrawGlyphs(set, r, top, col, OutlineOffsets[k] * c.Outline, oc);
        }
        DrawGlyphs(set, r, top, col, Vector2.Zero, GpuShader.ToRl(c.Color));
    }

    private void DrawGlyphs(FontSet set, Vector4 r, float top, int col, Vector2 offset, Raylib_cs.Color color)
    {
        float size = layout.Size;
        for (int i = 0; i < layout.GlyphCount; i++)
        {
            var g = layout.Glyphs[i];
            // A space draws nothing, and the glyphs after it already carry their own positions.
            if (g.Cp == ' ') continue;
            float lineW = layout.LineWidths[g.Line];
            // Alignment is worked out per line, from that line's own width.
            float left = col == 0 ? r.X : col == 1 ? r.X + (r.Z - lineW) * 0.5f : r.X + r.Z - lineW;
            // Centres the glyph in its line: size 20 in a line height of 26 starts 3 lower.
            float y = top + g.Line * layout.LineHeight + (layout.LineHeight - size) * 0.5f;
            // The face is chosen per glyph, as one text may mix faces.
            var face = set.Face(g.Face);
            Raylib.DrawTextCodepoint(face.Font, g.Cp, new Vector2(left + g.X + offset.X, y + offset.Y), size, color);
        }
    }
}
