using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace LumenIsles.Platform.Raylib;

/// <summary>
/// Draws the canvases over the window, lowest sort order first, each tree parent before children (the same
/// order the pointer is picked in, reversed): rounded images with colour, gradient or texture, stars and
/// hands, texts and lines. Canvas-group alpha multiplies down the tree.
/// </summary>
internal sealed class CanvasPainter(Typefaces fonts, GpuResources gpu)
{
    // The hand's outline, offset outwards, in pixels; filled afresh for each hand drawn.
    private readonly Vector2[] _handPixels = new Vector2[HandShape.Points.Length];
    private readonly Vector2[] _handOuter = new Vector2[HandShape.Points.Length];
    private const int MaxCornerSegments = 24;
    private const int MaxOutline = 4 * (MaxCornerSegments + 1);
    private readonly Vector2[] _outline = new Vector2[MaxOutline];
    private readonly Vector2[] _inner = new Vector2[MaxOutline];
    private readonly Vector2[] _outer = new Vector2[MaxOutline];

    /// <summary>While set, what the canvases draw is written down here too.</summary>
    public DrawList? Capture { get; set; }

    public void Draw(Engine engine)
    {
        var all = engine.Canvases.All;
        for (int i = 0; i < all.Count; i++)
        {
            var canvas = all[i];
            if (!canvas.IsActiveAndEnabled) continue;
            DrawTree(canvas, canvas.Transform, canvas.Rect, UiScale.None, 1f, engine.Screen.Height);
        }
    }

    private void DrawTree(Canvas canvas, Transform t, Rect parentLayout, UiScale parentScale, float alpha, int screenHeight)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        if (go.GetComponent<CanvasGroup>() is { } group) alpha *= group.Alpha;
        if (alpha <= 0.002f) return;
        Rect layout = parentLayout;
        var scale = parentScale;
        if (t is RectTransform rt && go.GetComponent<Canvas>() is null) layout = rt.Place(parentLayout, parentScale, out scale);
        Rectangle px = ToPixels(canvas, scale.Apply(layout), screenHeight);
        float pixelsPerUnit = canvas.ScaleFactor * scale.Uniform;
        if (go.GetComponent<Image>() is { IsActiveAndEnabled: true } image && OnScreen(px, image.OutlineWidth * pixelsPerUnit, canvas.Engine.Screen.Width, screenHeight))
            DrawImage(image, px, pixelsPerUnit, alpha);
        if (go.GetComponent<Text>() is { IsActiveAndEnabled: true } text) DrawText(text, canvas, layout, scale, px, alpha, screenHeight);
        if (go.GetComponent<CanvasLine>() is { IsActiveAndEnabled: true } line) DrawLine(line, canvas, layout, scale, alpha, screenHeight);
        for (int i = 0; i < t.ChildCount; i++) DrawTree(canvas, t.GetChild(i), layout, scale, alpha, screenHeight);
    }

    /// <summary>
    /// Whether any of a rectangle, grown by <paramref name="margin"/> pixels, lies in the window: panels slide in from
    /// outside it, and a draw nobody sees still costs the driver its set-up.
    /// </summary>
    private static bool OnScreen(Rectangle px, float margin, int screenWidth, int screenHeight) =>
        px.X + px.Width + margin > 0f && px.Y + px.Height + margin > 0f && px.X - margin < screenWidth && px.Y - margin < screenHeight;

    /// <summary>A canvas rect (centre origin, y up) as a raylib rectangle (top-left origin, y down).</summary>
    private static Rectangle ToPixels(Canvas canvas, Rect rect, int screenHeight)
    {
        Vector2 min = canvas.CanvasToScreen(rect.Min);
        Vector2 max = canvas.CanvasToScreen(rect.Max);
        return new Rectangle(min.X, screenHeight - max.Y, max.X - min.X, max.Y - min.Y);
    }

    private void DrawImage(Image image, Rectangle px, float scale, float alpha)
    {
        if (image.Texture is { } texture)
        {
            if (!gpu.TryGetTexture(texture, out var native)) return;
            // Render textures are stored upside down: a negative source height turns them up.
            var source = new Rectangle(0, 0, native.Texture.Width, -native.Texture.Height);
            var tint = Colors.ToRaylib(image.Color, alpha);
            // A rounded picture is a fan of the same texture; the benchmark's copy draws it as the plain quad it costs about as much as.
            Capture?.Texture(TextureSource.RenderTexture, native.Texture.Id, native.Texture.Width, native.Texture.Height, source, px, tint);
            if (image.CornerRadius > 0f) FillTextured(native.Texture.Id, px, image.CornerRadius * scale, tint);
            else RL.DrawTexturePro(native.Texture, source, px, Vector2.Zero, 0f, tint);
            return;
        }
        Color top = image.Color;
        Color bottom = image.BottomColor ?? top;
        if (image.Shape == ImageShape.RoundedRect)
        {
            // A frame may be all edge: its outline shows whatever its fill.
            int n = RoundedRectOutline(px, image.CornerRadius * scale);
            if (n == 0) return;
            if (top.A * alpha > 0.002f || bottom.A * alpha > 0.002f) FillSmooth(Centre(px), n, px, Colors.ToRaylib(top, alpha), Colors.ToRaylib(bottom, alpha));
            if (image.Outline is { } edge && image.OutlineWidth > 0f && edge.A * alpha > 0.002f)
                StrokeOutline(n, image.OutlineWidth * scale, px, Colors.ToRaylib(edge, alpha));
            return;
        }
        if (top.A * alpha <= 0.002f && bottom.A * alpha <= 0.002f) return;
        if (image.Shape == ImageShape.Star) FillStar(px, Colors.ToRaylib(top, alpha), Colors.ToRaylib(bottom, alpha));
        else FillHand(px, image, scale, alpha);
    }

    private static Vector2 Centre(Rectangle r) => new(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);

    /// <summary>A five-pointed star, point up, as large as fits the rectangle.</summary>
    private void FillStar(Rectangle r, Raylib_cs.Color top, Raylib_cs.Color bottom)
    {
        float outer = MathF.Min(r.Width, r.Height) * 0.5f;
        if (outer <= 0f) return;
        const float InnerRatio = 0.45f;
        Vector2 centre = new(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f + outer * 0.06f);
        // Points clockwise on screen (y down), starting straight up.
        for (int i = 0; i < 10; i++)
        {
            float angle = -MathF.PI / 2f + i * MathF.PI / 5f;
            float radius = i % 2 == 0 ? outer : outer * InnerRatio;
            _outline[i] = new Vector2(centre.X + MathF.Cos(angle) * radius, centre.Y + MathF.Sin(angle) * radius);
        }
        FillSmooth(centre, 10, r, top, bottom);
    }

    /// <summary>The hand filled from its triangles, and its outline as a band around it that overlaps nothing.</summary>
    private void FillHand(Rectangle r, Image image, float scale, float alpha)
    {
        var points = HandShape.Points;
        for (int i = 0; i < points.Length; i++) _handPixels[i] = new Vector2(r.X + points[i].X * r.Width, r.Y + points[i].Y * r.Height);
        var fill = Colors.ToRaylib(image.Color, alpha);
        Capture?.BeginTriangles(threeD: false);
        Rlgl.Begin(DrawMode.Triangles);
        var triangles = HandShape.Triangles;
        for (int i = 0; i < triangles.Length; i += 3)
            Triangle(_handPixels[triangles[i]], _handPixels[triangles[i + 1]], _handPixels[triangles[i + 2]], r, fill, fill);
        Rlgl.End();

        float width = image.OutlineWidth * scale;
        if (image.Outline is not { } outline || width <= 0f) return;
        int n = points.Length;
        for (int i = 0; i < n; i++)
        {
            Vector2 previous = _handPixels[(i + n - 1) % n], at = _handPixels[i], next = _handPixels[(i + 1) % n];
            Vector2 a = Outward(previous, at), b = Outward(at, next);
            Vector2 miter = Vector2.Normalize(a + b);
            // A sharp corner would send its miter far out; two widths is plenty.
            _handOuter[i] = at + miter * MathF.Min(width / MathF.Max(Vector2.Dot(miter, a), 0.5f), width * 2f);
        }
        var edge = Colors.ToRaylib(outline, alpha);
        Capture?.BeginTriangles(threeD: false);
        Rlgl.Begin(DrawMode.Triangles);
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            Triangle(_handPixels[i], _handOuter[i], _handOuter[j], r, edge, edge);
            Triangle(_handPixels[i], _handOuter[j], _handPixels[j], r, edge, edge);
        }
        Rlgl.End();
    }

    /// <summary>A line's segments, from points about the centre of its object's rectangle.</summary>
    private void DrawLine(CanvasLine line, Canvas canvas, Rect layout, UiScale scale, float alpha, int screenHeight)
    {
        var points = line.Points;
        if (points.Count < 2 || line.Color.A * alpha <= 0.002f) return;
        var colour = Colors.ToRaylib(line.Color, alpha);
        float width = line.Width * canvas.ScaleFactor * scale.Uniform;
        Vector2 centre = layout.Center;
        Vector2 from = Pixel(canvas, scale.Apply(centre + points[0]), screenHeight);
        for (int i = 1; i < points.Count; i++)
        {
            Vector2 to = Pixel(canvas, scale.Apply(centre + points[i]), screenHeight);
            Capture?.Line2D(from, to, width, colour);
            RL.DrawLineEx(from, to, width, colour);
            from = to;
        }
    }

    private static Vector2 Pixel(Canvas canvas, Vector2 canvasPoint, int screenHeight)
    {
        Vector2 p = canvas.CanvasToScreen(canvasPoint);
        return new Vector2(p.X, screenHeight - p.Y);
    }

    /// <summary>
    /// A text laid out in its unscaled rectangle and drawn through its scale, so that a shrinking panel takes its
    /// texts with it, in the same lines and with no atlas loaded for the passing sizes.
    /// </summary>
    private void DrawText(Text text, Canvas canvas, Rect layout, UiScale scale, Rectangle drawn, float alpha, int screenHeight)
    {
        string value = text.Value;
        if (value.Length == 0 || text.Color.A * alpha <= 0.002f) return;
        float glyphScale = scale.Uniform;
        if (glyphScale <= 0.01f) return;
        var atlas = fonts.Of(text.Face).Get(text.FontSize * canvas.ScaleFactor, value);
        var tint = Colors.ToRaylib(text.Color, alpha);
        Rectangle px = ToPixels(canvas, layout, screenHeight);

        int lines = 0, at = 0;
        do
        {
            atlas.BreakLine(value, at, px.Width, text.Wrap, out at, out _);
            lines++;
        }
        while (at < value.Length);
        float y = (px.Height - lines * atlas.LineHeight) * 0.5f;
        for (int start = 0, line = 0; line < lines; line++)
        {
            int end = atlas.BreakLine(value, start, px.Width, text.Wrap, out int next, out float width);
            float x = text.Align switch
            {
                TextAlign.Left => 0f,
                TextAlign.Right => px.Width - width,
                _ => (px.Width - width) * 0.5f,
            };
            // From the unscaled rectangle's top-left to where the scale puts it.
            atlas.DrawLine(value, start, end, new Vector2(drawn.X + x * scale.Scale.X, drawn.Y + y * scale.Scale.Y), tint, glyphScale, Capture);
            y += atlas.LineHeight;
            start = next;
        }
    }

    /// <summary>
    /// The outline of a rectangle with rounded corners into <see cref="_outline"/>, clockwise on screen; the number of
    /// points, 0 for an empty rectangle.
    /// </summary>
    private int RoundedRectOutline(Rectangle r, float radius)
    {
        if (r.Width <= 0 || r.Height <= 0) return 0;
        radius = Math.Clamp(radius, 0f, MathF.Min(r.Width, r.Height) * 0.5f);
        // Enough segments that a corner's facets stay well under a pixel from the true arc.
        int segments = radius > 0.5f ? Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(radius) * 1.6f), 3, MaxCornerSegments) : 0;
        int n = 0;
        // Corners clockwise on screen (y down): top-right, bottom-right, bottom-left, top-left.
        for (int corner = 0; corner < 4; corner++)
        {
            float cx = corner is 0 or 1 ? r.X + r.Width - radius : r.X + radius;
            float cy = corner is 1 or 2 ? r.Y + r.Height - radius : r.Y + radius;
            float a0 = -MathF.PI / 2f + corner * MathF.PI / 2f;
            for (int s = 0; s <= segments; s++)
            {
                float a = a0 + s * (MathF.PI / 2f) / Math.Max(1, segments);
                var p = new Vector2(cx + MathF.Cos(a) * radius, cy + MathF.Sin(a) * radius);
                // A side as long as the corners are wide (a pill, a disk) would repeat a point.
                if (n == 0 || Vector2.DistanceSquared(p, _outline[n - 1]) > 1e-4f) _outline[n++] = p;
            }
        }
        if (n > 1 && Vector2.DistanceSquared(_outline[0], _outline[n - 1]) <= 1e-4f) n--;
        return n;
    }

    /// <summary>A band <paramref name="width"/> pixels wide just outside the outline's first <paramref name="count"/> points.</summary>
    private void StrokeOutline(int count, float width, Rectangle r, Raylib_cs.Color colour)
    {
        for (int i = 0; i < count; i++)
        {
            Vector2 a = Outward(_outline[(i + count - 1) % count], _outline[i]), b = Outward(_outline[i], _outline[(i + 1) % count]);
            Vector2 miter = a + b;
            miter = miter.LengthSquared() < 1e-8f ? b : Vector2.Normalize(miter);
            _outer[i] = _outline[i] + miter * (width / MathF.Max(Vector2.Dot(miter, b), 0.5f));
        }
        Rlgl.Begin(DrawMode.Triangles);
        for (int i = 0; i < count; i++)
        {
            int j = (i + 1) % count;
            Triangle(_outline[i], _outer[i], _outer[j], r, colour, colour);
            Triangle(_outline[i], _outer[j], _outline[j], r, colour, colour);
        }
        Rlgl.End();
    }

    /// <summary>
    /// The outline's first <paramref name="count"/> points (clockwise on screen, every point seen from the centre)
    /// as one fan from the centre, drawn once so a translucent shape has no overlapping seams, inside a fringe a
    /// pixel wide that fades to nothing: the edge is anti-aliased without multisampling.
    /// </summary>
    private void FillSmooth(Vector2 centre, int count, Rectangle r, Raylib_cs.Color top, Raylib_cs.Color bottom)
    {
        Fringe(count);
        Capture?.BeginTriangles(threeD: false);
        Rlgl.Begin(DrawMode.Triangles);
        for (int i = 0; i < count; i++)
        {
            int j = (i + 1) % count;
            // Counter-clockwise as raylib's 2D drawing expects.
            Vertex(centre, r, top, bottom, 1f);
            Vertex(_inner[j], r, top, bottom, 1f);
            Vertex(_inner[i], r, top, bottom, 1f);

            Vertex(_inner[i], r, top, bottom, 1f);
            Vertex(_inner[j], r, top, bottom, 1f);
            Vertex(_outer[j], r, top, bottom, 0f);
            Vertex(_inner[i], r, top, bottom, 1f);
            Vertex(_outer[j], r, top, bottom, 0f);
            Vertex(_outer[i], r, top, bottom, 0f);
        }
        Rlgl.End();
    }

    /// <summary>The fringe a pixel wide round the outline's first <paramref name="count"/> points: its inner and outer edge.</summary>
    private void Fringe(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Vector2 previous = _outline[(i + count - 1) % count], p = _outline[i], next = _outline[(i + 1) % count];
            Vector2 n0 = Outward(previous, p), n1 = Outward(p, next);
            Vector2 n = n0 + n1;
            n = n.LengthSquared() < 1e-8f ? n1 : Vector2.Normalize(n);
            // As far along the bisector as keeps both edges half a pixel away; sharp points are held back.
            float miter = 0.5f / MathF.Max(Vector2.Dot(n, n1), 0.25f);
            _inner[i] = p - n * miter;
            _outer[i] = p + n * miter;
        }
    }

    /// <summary>
    /// A render texture drawn into a rectangle with rounded corners, its edge anti-aliased as <see cref="FillSmooth"/>'s:
    /// a fan of the texture over the rounded outline, inside a fringe a pixel wide that fades to nothing.
    /// </summary>
    private void FillTextured(uint texture, Rectangle r, float radius, Raylib_cs.Color tint)
    {
        int count = RoundedRectOutline(r, radius);
        if (count == 0) return;
        Fringe(count);
        Vector2 centre = Centre(r);
        // After the mode: a change of mode starts a draw with the default texture.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(texture);
        for (int i = 0; i < count; i++)
        {
            int j = (i + 1) % count;
            // Counter-clockwise as raylib's 2D drawing expects.
            TexturedVertex(centre, r, tint, 1f);
            TexturedVertex(_inner[j], r, tint, 1f);
            TexturedVertex(_inner[i], r, tint, 1f);

            TexturedVertex(_inner[i], r, tint, 1f);
            TexturedVertex(_inner[j], r, tint, 1f);
            TexturedVertex(_outer[j], r, tint, 0f);
            TexturedVertex(_inner[i], r, tint, 1f);
            TexturedVertex(_outer[j], r, tint, 0f);
            TexturedVertex(_outer[i], r, tint, 0f);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A point of a textured shape; render textures are stored upside down, so v runs from the bottom.</summary>
    private static void TexturedVertex(Vector2 p, Rectangle r, Raylib_cs.Color tint, float coverage)
    {
        Rlgl.TexCoord2f(Math.Clamp((p.X - r.X) / r.Width, 0f, 1f), 1f - Math.Clamp((p.Y - r.Y) / r.Height, 0f, 1f));
        Rlgl.Color4ub(tint.R, tint.G, tint.B, (byte)MathF.Round(tint.A * coverage));
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>The outward normal of an edge of a shape wound clockwise on screen.</summary>
    private static Vector2 Outward(Vector2 a, Vector2 b)
    {
        Vector2 d = b - a;
        float length = d.Length();
        return length < 1e-6f ? Vector2.Zero : new Vector2(d.Y, -d.X) / length;
    }

    private void Vertex(Vector2 p, Rectangle r, Raylib_cs.Color top, Raylib_cs.Color bottom, float coverage)
    {
        float t = Math.Clamp((p.Y - r.Y) / r.Height, 0f, 1f);
        var color = new Raylib_cs.Color(Mix(top.R, bottom.R, t), Mix(top.G, bottom.G, t), Mix(top.B, bottom.B, t), (byte)MathF.Round(Mix(top.A, bottom.A, t) * coverage));
        Capture?.Vertex(new Vector3(p, 0f), color);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private void Triangle(Vector2 a, Vector2 b, Vector2 c, Rectangle r, Raylib_cs.Color top, Raylib_cs.Color bottom)
    {
        // Counter-clockwise as raylib's 2D drawing expects.
        Vertex(a, r, top, bottom, 1f);
        Vertex(c, r, top, bottom, 1f);
        Vertex(b, r, top, bottom, 1f);
    }

    private static byte Mix(byte a, byte b, float t) => (byte)MathF.Round(a + (b - a) * t);
}
