namespace CatCup.Engine.Rendering;

/// <summary>
/// How a surface is drawn: a shader name the backend knows ("Lit", "Unlit"), named colour and float
/// properties ("_BaseColor", "_SColor", "_Color"...), an optional texture key and a render queue.
/// The lit shader shades from "_SColor" (the shadow side) to the main colour (the lit side); without
/// "_SColor" the shadow side is a darker main colour.
/// </summary>
public sealed class Material
{
    public const string BaseColor = "_BaseColor";
    public const string LegacyColor = "_Color";
    public const string ShadowColor = "_SColor";
    public const int GeometryQueue = 2000;
    public const int TransparentQueue = 3000;

    private string[] _colorNames = [];
    private Color[] _colorValues = [];
    private int _colorCount;
    private string[] _floatNames = [];
    private float[] _floatValues = [];
    private int _floatCount;

    public Material(string name = "Material", string shader = "Lit")
    {
        this.name = name;
        this.shader = shader;
    }

    /// <summary>A copy with its own properties: changing it leaves <paramref name="source"/> alone.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        name = source.name;
        shader = source.shader;
        textureKey = source.textureKey;
        renderQueue = source.renderQueue;
        _colorNames = source._colorNames[..source._colorCount];
        _colorValues = source._colorValues[..source._colorCount];
        _colorCount = source._colorCount;
        _floatNames = source._floatNames[..source._floatCount];
        _floatValues = source._floatValues[..source._floatCount];
        _floatCount = source._floatCount;
    }

    public string name { get; set; }

    public string shader { get; set; }

    /// <summary>The texture the backend resolves by key and multiplies in, or null for none.</summary>
    public string? textureKey { get; set; }

    /// <summary>Queues of <see cref="TransparentQueue"/> and above are blended and drawn after the opaque ones, back to front.</summary>
    public int renderQueue { get; set; } = GeometryQueue;

    public bool isTransparent => renderQueue >= 2500;

    /// <summary>Bumped by every property change.</summary>
    public int version { get; private set; }

    /// <summary>The main colour: "_BaseColor", or "_Color" on a material that only has that; white when neither is set.</summary>
    public Color color
    {
        get => TryGetColor(MainColorName, out var c) ? c : Color.white;
        set => SetColor(MainColorName, value);
    }

    private string MainColorName => IndexOf(_colorNames, _colorCount, BaseColor) < 0 && IndexOf(_colorNames, _colorCount, LegacyColor) >= 0 ? LegacyColor : BaseColor;

    public bool HasProperty(string property) =>
        IndexOf(_colorNames, _colorCount, property) >= 0 || IndexOf(_floatNames, _floatCount, property) >= 0;

    public void SetColor(string property, Color value)
    {
        ArgumentException.ThrowIfNullOrEmpty(property);
        var i = IndexOf(_colorNames, _colorCount, property);
        if (i < 0)
        {
            i = Append(ref _colorNames, ref _colorValues, ref _colorCount, property);
        }

        _colorValues[i] = value;
        version++;
    }

    /// <summary>The named colour; a property never set reads as transparent black, as on the phone engine.</summary>
    public Color GetColor(string property) => TryGetColor(property, out var c) ? c : Color.clear;

    public bool TryGetColor(string property, out Color value)
    {
        var i = IndexOf(_colorNames, _colorCount, property);
        value = i >= 0 ? _colorValues[i] : default;
        return i >= 0;
    }

    public void SetFloat(string property, float value)
    {
        ArgumentException.ThrowIfNullOrEmpty(property);
        var i = IndexOf(_floatNames, _floatCount, property);
        if (i < 0)
        {
            i = Append(ref _floatNames, ref _floatValues, ref _floatCount, property);
        }

        _floatValues[i] = value;
        version++;
    }

    public float GetFloat(string property)
    {
        var i = IndexOf(_floatNames, _floatCount, property);
        return i >= 0 ? _floatValues[i] : 0f;
    }

    public override string ToString() => name;

    private static int IndexOf(string[] names, int count, string property)
    {
        for (var i = 0; i < count; i++)
        {
            if (ReferenceEquals(names[i], property) || string.Equals(names[i], property, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    private static int Append<T>(ref string[] names, ref T[] values, ref int count, string property)
    {
        if (count == names.Length)
        {
            var size = Math.Max(4, count * 2);
            Array.Resize(ref names, size);
            Array.Resize(ref values, size);
        }

        names[count] = property;
        return count++;
    }
}
