
namespace CatCup.Content.Shop;

/// <summary>How one cat is shaped: ears, tail, coat pattern and how wide its body is.</summary>
public sealed record CatShape(CatEars Ears, CatTail Tail, CatPattern Pattern, float Width = 0.8f);
