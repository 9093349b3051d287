namespace CatCup.Engine;

/// <summary>A text file shipped with the game (JSON, notes), registered as an asset or set on a component.</summary>
public sealed class TextAsset
{
    public TextAsset(string name, string text)
    {
        this.name = name ?? string.Empty;
        this.text = text ?? string.Empty;
    }

    public string name { get; }

    public string text { get; }

    public override string ToString() => name;
}
