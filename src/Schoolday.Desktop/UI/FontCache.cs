using Raylib_cs;
using Schoolday.Engine.Core;
using Schoolday.Engine.Scenes;
using Schoolday.Engine.Text;
using Schoolday.Engine.UI;

namespace Schoolday.Desktop.UI;

/// <summary>
/// TTF fonts from content/, loaded once per file and pixel size (text is crisp only at the size
/// its atlas was made for). Sizes above 16 are rounded up to a multiple of 4 so that a window
/// being resized does not load a font for every pixel. A missing file falls back to raylib's
/// built-in font.
/// </summary>
internal sealed class FontCache : IDisposable
{
    private const int MaxPixelSize = 512;

    private readonly string? _contentRoot;
    private readonly string? _defaultPath;
    private readonly Dictionary<(string Path, int Size), Font> _fonts = new();
    private readonly Dictionary<string, string?> _resolved = new(StringComparer.Ordinal);
    private readonly EngineLog? _log;
    private readonly int[] _codepoints;

    public FontCache(string? contentRoot, EngineLog? log)
    {
        _contentRoot = contentRoot;
        _codepoints = BuildCodepoints(Strings.Load(contentRoot, log).Codepoints());
        _log = log;
        var path = contentRoot is null ? null : Path.Combine(contentRoot, TextLabel.DefaultFont);
        if (path is not null && File.Exists(path)) _defaultPath = path;
        else _log?.Warning($"Font '{path ?? TextLabel.DefaultFont}' is missing; text uses the built-in font");
    }

    /// <summary>The built-in bitmap font needs letter spacing; TTF glyph advances already include it.</summary>
    public static float SpacingFor(Font font, float size) =>
        font.Texture.Id == Raylib.GetFontDefault().Texture.Id ? size / 10f : 0f;

    /// <summary>A font for a content path ("" for the default) at a pixel size.</summary>
    public Font Get(string contentPath, int pixelSize)
    {
        string? path = _defaultPath;
        if (!string.IsNullOrEmpty(contentPath)) path = Resolve(contentPath) ?? _defaultPath;
        if (path is null) return Raylib.GetFontDefault();

        // Scenes keep sizes within TextLabel.MaxFontSize; a big window scales them up, but an
        // atlas past this many pixels would take more memory than the text is worth.
        int size = Math.Clamp(pixelSize <= 16 ? pixelSize : (pixelSize + 3) / 4 * 4, 1, MaxPixelSize);
        if (_fonts.TryGetValue((path, size), out var font)) return font;
        font = Raylib.LoadFontEx(path, size, _codepoints, _codepoints.Length);
        if (!Raylib.IsFontValid(font) || font.Texture.Id == 0)
        {
            _log?.Error($"Font '{path}' could not be loaded; using the built-in font");
            font = Raylib.GetFontDefault();
        }
        else Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _fonts[(path, size)] = font;
        return font;
    }

    /// <summary>The full path of a font file under content/, or null (reported once) when it is missing or refused.</summary>
    private string? Resolve(string contentPath)
    {
        if (_resolved.TryGetValue(contentPath, out var known)) return known;
        string? full = null;
        try
        {
            // The same check as every asset path: inside content/, and a regular file of a sane size.
            if (_contentRoot is not null) full = ContentLibrary.Resolve(_contentRoot, contentPath);
            if (full is null || new FileInfo(full) is not { Exists: true, Length: > 0 and <= TextLabel.MaxFontFileBytes })
            {
                _log?.Error($"Font '{contentPath}' not found under content; using the default font");
                full = null;
            }
        }
        catch (ArgumentException e)
        {
            _log?.Error($"Font '{contentPath}' is refused ({e.Message}); using the default font");
        }
        _resolved[contentPath] = full;
        return full;
    }

    public void Dispose()
    {
        uint builtIn = Raylib.GetFontDefault().Texture.Id;
        foreach (var font in _fonts.Values)
        {
            if (font.Texture.Id != builtIn) Raylib.UnloadFont(font);
        }
        _fonts.Clear();
    }

    // Latin-1, the typographic punctuation that dialogue text uses, and every character of the
    // string tables (the accents of each language and of the pseudo-language).
    private static int[] BuildCodepoints(IEnumerable<int> tables)
    {
        var set = new SortedSet<int>(tables.Where(c => c >= 32));
        for (int c = 32; c < 127; c++) set.Add(c);
        for (int c = 160; c < 256; c++) set.Add(c);
        set.UnionWith([0x2018, 0x2019, 0x201C, 0x201D, 0x2013, 0x2014, 0x2026, 0x20AC]);
        return set.ToArray();
    }
}
