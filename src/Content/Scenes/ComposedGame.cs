
namespace CatCup.Content.Scenes;

/// <summary>The process-wide objects of a composed game.</summary>
public sealed record ComposedGame(PlatformServices Platform, HouseAdMediationSdk Ads);
