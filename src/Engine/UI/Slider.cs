using System.Numerics;

namespace NineCalls.Engine;

/// <summary>A horizontal bar with a knob over its object's rectangle; dragging it sets <see cref="value"/>
/// between <see cref="minValue"/> and <see cref="maxValue"/>. Drawn by the backend as a track, a fill and a knob.</summary>
public sealed class Slider : Component
{
    float _value;

    public float minValue { get; set; }
    public float maxValue { get; set; } = 1f;
    public bool wholeNumbers { get; set; }
    public bool interactable { get; set; } = true;
    public UIEvent<float> onValueChanged { get; } = new();

    public Vector4 backgroundColor { get; set; } = new(0.15f, 0.15f, 0.18f, 0.9f);
    public Vector4 fillColor { get; set; } = new(0.95f, 0.65f, 0.15f, 1f);
    public Vector4 handleColor { get; set; } = new(1f, 1f, 1f, 1f);

    /// <summary>True while a pointer drags the knob.</summary>
    public bool isDragged { get; internal set; }

    public float value
    {
        get => _value;
        set
        {
            float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
            float v = Mathf.Clamp(value, lo, hi);
            if (wholeNumbers) v = MathF.Round(v);
            if (v == _value) return;
            _value = v;
            onValueChanged.Invoke(v);
        }
    }

    /// <summary>The value as a fraction 0..1 of the range.</summary>
    public float normalizedValue
    {
        get => maxValue == minValue ? 0f : Mathf.Clamp01((_value - minValue) / (maxValue - minValue));
        set => this.value = minValue + (maxValue - minValue) * Mathf.Clamp01(value);
    }

    /// <summary>Sets the value without notifying listeners.</summary>
    public void SetValueWithoutNotify(float v)
    {
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        _value = Mathf.Clamp(wholeNumbers ? MathF.Round(v) : v, lo, hi);
    }

    protected internal override void OnDisable() => isDragged = false;
}
