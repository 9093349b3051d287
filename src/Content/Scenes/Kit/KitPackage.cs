using CatCup.Engine;

namespace CatCup.Content.Scenes.Kit;

/// <summary>The rhythm kit's package record, as the kit ships it beside its code; the selection page shows its version.</summary>
public static class KitPackage
{
    public const string Version = "1.0.0";

    public static readonly TextAsset Json = new(
        "package.json",
        "{\"name\":\"tunewick.rhythm-kit\",\"displayName\":\"Tunewick rhythm kit\",\"version\":\"" + Version + "\",\"description\":\"Lanes, notes, hit areas, a chart generator and a note recorder.\"}");
}
