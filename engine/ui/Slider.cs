namespace Engine;

/// A value between a minimum and a maximum (rounded when whole numbers are asked for), shown by
/// a handle image; ValueChanged is raised with each new value.
public sealed class Slider : Selectable
{
    [Serialized] private float _minValue;
    [Serialized] private float _maxValue = 1f;
    [Serialized] private bool _wholeNumbers;
    [Serialized] private float _value;
    [Serialized] private Image? _handleImage;
    [Serialized] private EngineEvent<float> _valueChanged = new();

    internal Slider()
    {
    }

    public float MinValue
    {
        get => _minValue;
        set
        {
            _minValue = value;
            Value = _value;
        }
    }

    public float MaxValue
    {
        get => _maxValue;
        set
        {
            _maxValue = value;
            Value = _value;
        }
    }

    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Value = _value;
        }
    }

    public float Value
    {
        get => _value;
        set
        {
            var v = MathUtil.Clamp(value, MathF.Min(_minValue, _maxValue), MathF.Max(_minValue, _maxValue));
            if (_wholeNumbers) v = MathF.Round(v);
            if (v == _value) return;
            _value = v;
            PlaceHandle();
            _valueChanged.Invoke(v);
        }
    }

    /// The value as a fraction of the range.
    public float NormalizedValue
    {
        get => _maxValue == _minValue ? 0f : MathUtil.InverseLerp(_minValue, _maxValue, _value);
        set => Value = MathUtil.Lerp(_minValue, _maxValue, value);
    }

    /// A handle beneath the slider stands across its width at the value's fraction.
    public Image? HandleImage
    {
        get => _handleImage;
        set
        {
            _handleImage = value;
            PlaceHandle();
        }
    }

    private void PlaceHandle()
    {
        if (!_handleImage || !IsAttached || !_handleImage!.Transform.IsChildOf(Transform) || _handleImage.Transform == Transform) return;
        var rect = _handleImage.LayoutRect;
        var x = NormalizedValue;
        rect.AnchorMin = new Vector2(x, rect.AnchorMin.y);
        rect.AnchorMax = new Vector2(x, rect.AnchorMax.y);
    }

    public EngineEvent<float> ValueChanged => _valueChanged;
}
