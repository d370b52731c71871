using System.Collections.Concurrent;
using System.Diagnostics;
using Engine;

namespace Solitaire.Desktop;

/// <summary>A picture to hand to the renderer: four bytes a pixel, rows top first.</summary>
internal readonly record struct UploadPicture(int Width, int Height, byte[] Rgba);

/// <summary>What a cache does with the pictures its queue hands over.</summary>
internal interface IUploadOwner<T>
{
    /// <summary>The picture to hand over for <paramref name="item"/>, or null when the item is
    /// settled without one (stale, failed); <paramref name="changed"/> then says whether settling
    /// it changes what is drawn.</summary>
    UploadPicture? PictureOf(in T item, out bool changed);

    /// <summary>The item's picture is in: <paramref name="texture"/> is the renderer's texture,
    /// or null when the renderer refused it. Returns whether what is drawn changed.</summary>
    bool Arrived(in T item, FrameTexture? texture);
}

/// <summary>
/// Pictures made on worker threads, waiting to be handed to the renderer on the render thread a
/// bit per turn: whole ones while the turn's budget lasts, a big one a band at a time
/// (<see cref="BandedUpload"/>), so a turn overruns its budget by one band's copy at most.
/// Workers add from any thread; everything else is render thread only.
/// </summary>
internal sealed class UploadQueue<T>
{
    private readonly IFrameRenderer _renderer;
    private readonly IUploadOwner<T> _owner;
    private readonly ConcurrentQueue<T> _waiting = new();

    // The picture being handed over band by band, and what it is.
    private BandedUpload? _current;
    private T _currentItem = default!;

    public UploadQueue(IFrameRenderer renderer, IUploadOwner<T> owner)
    {
        _renderer = renderer;
        _owner = owner;
    }

    /// <summary>Adds a made picture (any thread).</summary>
    public void Add(T item) => _waiting.Enqueue(item);

    /// <summary>True while a picture waits or is half handed over.</summary>
    public bool Busy => !_waiting.IsEmpty || _current != null;

    /// <summary>Hands pictures over until <paramref name="budget"/> is spent (none: until the
    /// queue is empty). Returns whether what is drawn changed.</summary>
    public bool Run(TimeSpan? budget)
    {
        bool changed = false;
        long start = Stopwatch.GetTimestamp();
        while (budget == null || Stopwatch.GetElapsedTime(start) < budget.Value)
        {
            if (_current == null)
            {
                if (!_waiting.TryDequeue(out var item)) break;
                if (_owner.PictureOf(item, out bool settled) is not { } picture)
                {
                    changed |= settled;
                    continue;
                }
                _current = new BandedUpload(_renderer, picture.Width, picture.Height, picture.Rgba);
                _currentItem = item;
            }
            if (!_current.Step()) continue;
            var done = _currentItem;
            var texture = _current.Texture;
            _current = null;
            _currentItem = default!;
            changed |= _owner.Arrived(done, texture);
        }
        return changed;
    }

    /// <summary>Drops what waits and lets go of a texture still being filled (closing).</summary>
    public void Clear()
    {
        while (_waiting.TryDequeue(out _)) { }
        _current?.Abandon();
        _current = null;
        _currentItem = default!;
    }
}
