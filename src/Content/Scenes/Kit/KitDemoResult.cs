
namespace CatCup.Content.Scenes.Kit;

/// <summary>The numbers of one finished run of the kit demo.</summary>
public readonly record struct KitDemoResult(int Hit, int Missed, int Total, int Score)
{
    public string Summary => $"{KitDemoScene.Name} finished: {Hit} hit, {Missed} missed of {Total}";
}
