namespace LumenIsles.Platform.Raylib;

/// <summary>
/// The game's two faces, each as glyph atlases by pixel size: the text face, and the display face of titles and
/// numbers. Every font the window loads is loaded here.
/// </summary>
internal sealed class Typefaces : ITextSizes, IDisposable
{
    private readonly Fonts _text;
    private readonly Fonts _display;

    public Typefaces(Storage storage, Log log)
    {
        _text = new Fonts(storage.AssetPath(Fonts.FontAsset), log);
        _display = new Fonts(storage.AssetPath(Fonts.DisplayFontAsset), log, TextFace.Display);
    }

    public Fonts Of(TextFace face) => face == TextFace.Display ? _display : _text;

    public void Prepare(float pixelSize, TextFace face) => Of(face).Prepare(pixelSize);

    public void EndFrame()
    {
        _text.EndFrame();
        _display.EndFrame();
    }

    public void Dispose()
    {
        _text.Dispose();
        _display.Dispose();
    }
}
