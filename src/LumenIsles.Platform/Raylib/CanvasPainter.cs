using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace LumenIsles.Platform.Raylib;

/// <summary>
/// Draws the canvases over the window, lowest sort order first, each tree parent before children (the same
/// order the pointer is picked in, reversed): rounded images with colour, gradient or texture, and texts.
/// Canvas-group alpha multiplies down the tree.
/// </summary>
internal sealed class CanvasPainter(Fonts fonts, GpuResources gpu)
{
    private const int CornerSegments = 8;

    public void Draw(Engine engine)
    {
        var all = engine.Canvases.All;
        for (int i = 0; i < all.Count; i++)
        {
            var canvas = all[i];
            if (!canvas.IsActiveAndEnabled) continue;
            DrawTree(canvas, canvas.Transform, canvas.Rect, 1f, engine.Screen.Height);
        }
    }

    private void DrawTree(Canvas canvas, Transform t, Rect parentRect, float alpha, int screenHeight)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        if (go.GetComponent<CanvasGroup>() is { } group) alpha *= group.Alpha;
        if (alpha <= 0.002f) return;
        Rect rect = t is RectTransform rt && go.GetComponent<Canvas>() is null ? rt.PlacedIn(parentRect) : parentRect;
        Rectangle px = ToPixels(canvas, rect, screenHeight);
        if (go.GetComponent<Image>() is { IsActiveAndEnabled: true } image) DrawImage(image, px, canvas.ScaleFactor, alpha);
        if (go.GetComponent<Text>() is { IsActiveAndEnabled: true } text) DrawText(text, px, canvas.ScaleFactor, alpha);
        for (int i = 0; i < t.ChildCount; i++) DrawTree(canvas, t.GetChild(i), rect, alpha, screenHeight);
    }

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
            RL.DrawTexturePro(native.Texture, source, px, Vector2.Zero, 0f, Colors.ToRaylib(image.Color, alpha));
            return;
        }
        Color top = image.Color;
        Color bottom = image.BottomColor ?? top;
        if (top.A * alpha <= 0.002f && bottom.A * alpha <= 0.002f) return;
        if (image.Shape == ImageShape.Star) FillStar(px, Colors.ToRaylib(top, alpha), Colors.ToRaylib(bottom, alpha));
        else FillRoundedRect(px, image.CornerRadius * scale, Colors.ToRaylib(top, alpha), Colors.ToRaylib(bottom, alpha));
    }

    /// <summary>A five-pointed star, point up, as large as fits the rectangle, as one fan from its centre.</summary>
    private static void FillStar(Rectangle r, Raylib_cs.Color top, Raylib_cs.Color bottom)
    {
        float outer = MathF.Min(r.Width, r.Height) * 0.5f;
        if (outer <= 0f) return;
        const float InnerRatio = 0.45f;
        Vector2 centre = new(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f + outer * 0.06f);
        Rlgl.Begin(DrawMode.Triangles);
        for (int i = 0; i < 10; i++)
        {
            // Points clockwise on screen (y down), starting straight up.
            Vector2 a = StarPoint(centre, outer, InnerRatio, i), b = StarPoint(centre, outer, InnerRatio, i + 1);
            Triangle(centre, a, b, r, top, bottom);
        }
        Rlgl.End();
    }

    private static Vector2 StarPoint(Vector2 centre, float outer, float innerRatio, int i)
    {
        float angle = -MathF.PI / 2f + i * MathF.PI / 5f;
        float radius = i % 2 == 0 ? outer : outer * innerRatio;
        return new Vector2(centre.X + MathF.Cos(angle) * radius, centre.Y + MathF.Sin(angle) * radius);
    }

    private void DrawText(Text text, Rectangle px, float scale, float alpha)
    {
        string value = text.Value;
        if (value.Length == 0 || text.Color.A * alpha <= 0.002f) return;
        var atlas = fonts.Get(text.FontSize * scale);
        var tint = Colors.ToRaylib(text.Color, alpha);

        int lines = 0, at = 0;
        do
        {
            atlas.BreakLine(value, at, px.Width, text.Wrap, out at, out _);
            lines++;
        }
        while (at < value.Length);
        float y = px.Y + (px.Height - lines * atlas.LineHeight) * 0.5f;
        for (int start = 0, line = 0; line < lines; line++)
        {
            int end = atlas.BreakLine(value, start, px.Width, text.Wrap, out int next, out float width);
            float x = text.Align switch
            {
                TextAlign.Left => px.X,
                TextAlign.Right => px.X + px.Width - width,
                _ => px.X + (px.Width - width) * 0.5f,
            };
            atlas.DrawLine(value, start, end, new Vector2(x, y), tint);
            y += atlas.LineHeight;
            start = next;
        }
    }

    /// <summary>
    /// A rectangle with rounded corners, its colour running from top to bottom, as one triangle fan from the
    /// centre (drawn once, so a translucent panel has no overlapping seams).
    /// </summary>
    private static void FillRoundedRect(Rectangle r, float radius, Raylib_cs.Color top, Raylib_cs.Color bottom)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        radius = Math.Clamp(radius, 0f, MathF.Min(r.Width, r.Height) * 0.5f);
        Vector2 centre = new(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        Rlgl.Begin(DrawMode.Triangles);
        Vector2 first = default, previous = default;
        bool hasPrevious = false;
        // Corners clockwise on screen (y down): top-right, bottom-right, bottom-left, top-left.
        for (int corner = 0; corner < 4; corner++)
        {
            float cx = corner is 0 or 1 ? r.X + r.Width - radius : r.X + radius;
            float cy = corner is 1 or 2 ? r.Y + r.Height - radius : r.Y + radius;
            float a0 = -MathF.PI / 2f + corner * MathF.PI / 2f;
            int segments = radius > 0.5f ? CornerSegments : 1;
            for (int s = 0; s <= segments; s++)
            {
                if (radius <= 0.5f && s == 1) break;
                float a = a0 + s * (MathF.PI / 2f) / segments;
                Vector2 p = new(cx + MathF.Cos(a) * radius, cy + MathF.Sin(a) * radius);
                if (hasPrevious) Triangle(centre, previous, p, r, top, bottom);
                else first = p;
                previous = p;
                hasPrevious = true;
            }
        }
        Triangle(centre, previous, first, r, top, bottom);
        Rlgl.End();
    }

    private static void Triangle(Vector2 a, Vector2 b, Vector2 c, Rectangle r, Raylib_cs.Color top, Raylib_cs.Color bottom)
    {
        // Counter-clockwise as raylib's 2D drawing expects.
        Vertex(a, r, top, bottom);
        Vertex(c, r, top, bottom);
        Vertex(b, r, top, bottom);
    }

    private static void Vertex(Vector2 p, Rectangle r, Raylib_cs.Color top, Raylib_cs.Color bottom)
    {
        float t = Math.Clamp((p.Y - r.Y) / r.Height, 0f, 1f);
        Rlgl.Color4ub(Mix(top.R, bottom.R, t), Mix(top.G, bottom.G, t), Mix(top.B, bottom.B, t), Mix(top.A, bottom.A, t));
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private static byte Mix(byte a, byte b, float t) => (byte)MathF.Round(a + (b - a) * t);
}
