using System.Numerics;

namespace Engine;

/// <summary>A named picture with a size in world units; the host supplies its pixels by name.</summary>
public sealed class Sprite
{
    public Sprite(string name, Vector2 size)
    {
        Name = name;
        Size = size;
    }

    public string Name { get; }

    /// <summary>Width and height in world units at scale 1.</summary>
    public Vector2 Size { get; }

    public override string ToString() => Name;
}

/// <summary>Sorting layers, back to front. Renderers name their layer. A name the scene has not
/// declared is a fault: a debug build throws where the layer is first looked up, a release build
/// draws it on the first layer.</summary>
public sealed class SortingLayers
{
    /// <summary>The layer a renderer starts on, and the only one of a scene that declares none.</summary>
    public const string Default = "default";

    private readonly List<string> _names = new() { Default };

    public IReadOnlyList<string> Names => _names;

    /// <summary>Replaces the layer order, back to front.</summary>
    public void Set(params string[] backToFront)
    {
        _names.Clear();
        _names.AddRange(backToFront);
        if (_names.Count == 0) _names.Add(Default);
    }

    /// <summary>The place of a layer, back to front.</summary>
    /// <exception cref="InvalidOperationException">In a debug build, for a name not declared.</exception>
    public int IndexOf(string name)
    {
        int i = _names.IndexOf(name);
#if DEBUG
        if (i < 0) throw new InvalidOperationException($"No sorting layer is named \"{name}\"; the scene's layers are {string.Join(", ", _names)}.");
#endif
        return i < 0 ? 0 : i;
    }
}

/// <summary>Draws a sprite at its object's place, tinted, ordered by layer and then by order.</summary>
public sealed class SpriteRenderer : Component
{
    private Sprite? _sprite;
    private Color _tint = Color.White;
    private string _layer = SortingLayers.Default;
    private int _order;
    private int _layerIndex = -1;

    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            if (ReferenceEquals(_sprite, value)) return;
            _sprite = value;
            if (IsAttached) Owner.MarkChanged();
        }
    }

    public Color Tint
    {
        get => _tint;
        set
        {
            if (_tint == value) return;
            _tint = value;
            if (IsAttached) Owner.MarkChanged();
        }
    }

    public string SortingLayer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            _layer = value;
            _layerIndex = -1;
            if (IsAttached) Owner.MarkChanged();
        }
    }

    public int SortingOrder
    {
        get => _order;
        set
        {
            if (_order == value) return;
            _order = value;
            if (IsAttached) Owner.MarkChanged();
        }
    }

    /// <summary>Whether the host draws a soft shadow under the sprite (cards have one).</summary>
    public bool CastsShadow { get; set; }

    /// <summary>Index of the layer in the scene's order, cached until the layer name changes.</summary>
    public int LayerIndex
    {
        get
        {
            if (_layerIndex < 0) _layerIndex = IsAttached ? Scene.SortingLayers.IndexOf(_layer) : 0;
            return _layerIndex;
        }
    }

    /// <summary>Whether this renderer draws in front of another (layer, then order, then creation).</summary>
    public bool DrawsAbove(SpriteRenderer other)
    {
        int c = Compare(this, other);
        return c > 0;
    }

    public static int Compare(SpriteRenderer a, SpriteRenderer b)
    {
        int c = a.LayerIndex.CompareTo(b.LayerIndex);
        if (c != 0) return c;
        c = a._order.CompareTo(b._order);
        if (c != 0) return c;
        return a.Owner.Sequence.CompareTo(b.Owner.Sequence);
    }
}
