namespace LumenIsles.Platform.Raylib;

/// <summary>
/// The look's two faces, each as glyph atlases by pixel size: the text face, and the display face of titles and
/// numbers. Every font the window loads is loaded here.
/// </summary>
internal sealed class Typefaces : ITextSizes, IDisposable
{
    private readonly Engine _engine;
    private Fonts? _text;
    private Fonts? _display;
    private long _frames;

    /// <summary>The faces of the engine's look, each opened when it is first asked for (the game sets its look after the window opens).</summary>
    public Typefaces(Engine engine) => _engine = engine;

    public Fonts Of(TextFace face) => face == TextFace.Display
        ? _display ??= Open(_engine.Look.DisplayFont, TextFace.Display)
        : _text ??= Open(_engine.Look.TextFont, TextFace.Text);

    private Fonts Open(string? asset, TextFace face) =>
        new(asset is null ? null : _engine.Storage.AssetPath(asset), _engine.Look.Codepoints, _engine.Log, face);

    public void Prepare(float pixelSize, TextFace face, string text) => Of(face).Prepare(pixelSize, text);

    /// <summary>Ends a frame for each face; sizes asked for ahead are made from the window's second frame (the first ends the start-up), whenever the face was opened.</summary>
    public void EndFrame()
    {
        bool makeAhead = ++_frames > 1;
        _text?.EndFrame(makeAhead);
        _display?.EndFrame(makeAhead);
    }

    public void Dispose()
    {
        _text?.Dispose();
        _display?.Dispose();
    }
}
