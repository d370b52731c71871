using Engine;

namespace Solitaire.Desktop;

/// <summary>
/// Hands one picture to the renderer: a small one at once, a big one (a table background, a
/// large font atlas) a band of rows at a time, so no turn of the loop spends more than a band's
/// copy on it. Its texture is known only once every row is in, so nothing draws it half made.
/// Render thread only.
/// </summary>
internal sealed class BandedUpload
{
    /// <summary>Bytes handed over in one step: a quarter of a megabyte copies in well under a
    /// millisecond here.</summary>
    public const int BandBytes = 256 * 1024;

    private readonly IFrameRenderer _renderer;
    private readonly int _width, _height;
    private readonly byte[] _rgba;
    private FrameTexture? _texture;
    private int _row;
    private bool _started;

    public BandedUpload(IFrameRenderer renderer, int width, int height, byte[] rgba)
    {
        _renderer = renderer;
        _width = width;
        _height = height;
        _rgba = rgba;
    }

    /// <summary>Once <see cref="Step"/> returned true: the finished texture, or null when the
    /// renderer refused it.</summary>
    public FrameTexture? Texture { get; private set; }

    /// <summary>Hands over the next part; true when the picture is done (or refused).</summary>
    public bool Step()
    {
        if (!_started)
        {
            _started = true;
            if ((long)_width * _height * 4 > BandBytes) _texture = _renderer.CreateEmptyTexture(_width, _height);
            if (_texture == null)
            {
                // Small, or a renderer that takes whole pictures only.
                Texture = _renderer.CreateTexture(_width, _height, _rgba);
                return true;
            }
        }
        int rows = Math.Clamp(BandBytes / (_width * 4), 1, _height - _row);
        if (!_renderer.UpdateRows(_texture!, _row, rows, _rgba.AsSpan(_row * _width * 4, rows * _width * 4)))
        {
            _texture!.Dispose();
            _texture = null;
            Texture = null;
            return true;
        }
        _row += rows;
        if (_row < _height) return false;
        Texture = _texture;
        return true;
    }

    /// <summary>Lets go of a texture still being filled (the cache is closing).</summary>
    public void Abandon()
    {
        if (Texture == null) _texture?.Dispose();
        _texture = null;
    }
}
