namespace Engine;

/// Gives its node's shape (its colliders, or its mesh) a look: pictures of the screen draw that
/// shape in the first material's colour while the renderer is enabled. The shared materials may
/// be used by many renderers; Material and Materials give this renderer its own copy of each,
/// made on first use and kept from then on.
public abstract class Renderer : Component
{
    [Serialized] private bool _enabled = true;
    [Serialized] private Material?[] _sharedMaterials = [];
    private bool[] _own = [];

    private protected Renderer()
    {
    }

    /// Switched off, the shape it gives a look is not drawn.
    public bool Enabled
    {
        get => _enabled;
        set => _enabled = value;
    }

    public Material? SharedMaterial
    {
        get => _sharedMaterials.Length > 0 ? _sharedMaterials[0] : null;
        set
        {
            EnsureSlots(1);
            _sharedMaterials[0] = value;
            _own[0] = false;
        }
    }

    public Material?[] SharedMaterials
    {
        get => [.. _sharedMaterials];
        set
        {
            _sharedMaterials = value == null ? [] : [.. value];
            _own = new bool[_sharedMaterials.Length];
        }
    }

    /// This renderer's own copy of the first material (named "{name} (Instance)").
    public Material Material
    {
        get
        {
            EnsureSlots(1);
            return Own(0);
        }
        set
        {
            EnsureSlots(1);
            _sharedMaterials[0] = value;
            _own[0] = true;
        }
    }

    public Material[] Materials
    {
        get
        {
            var result = new Material[_sharedMaterials.Length];
            for (var i = 0; i < result.Length; i++) result[i] = Own(i);
            return result;
        }
    }

    private Material Own(int slot)
    {
        if (_own.Length < _sharedMaterials.Length) Array.Resize(ref _own, _sharedMaterials.Length);
        var current = _sharedMaterials[slot];
        if (_own[slot] && current) return current!;
        var copy = current ? new Material(current!) { Name = current!.Name + " (Instance)" } : new Material("Default (Instance)");
        _sharedMaterials[slot] = copy;
        _own[slot] = true;
        return copy;
    }

    private void EnsureSlots(int count)
    {
        if (_sharedMaterials.Length < count) Array.Resize(ref _sharedMaterials, count);
        if (_own.Length < _sharedMaterials.Length) Array.Resize(ref _own, _sharedMaterials.Length);
    }
}
