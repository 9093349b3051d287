
namespace CatCup.Content.Shop;

public enum CupShape
{
    /// <summary>A porcelain cup, slightly flared, with a gold rim and a side handle.</summary>
    Classic,

    /// <summary>A straight mug with a chunky handle and two bands.</summary>
    Mug,

    /// <summary>A wide flared teacup with polka dots on a saucer.</summary>
    Teacup,

    /// <summary>A trophy goblet on a stem with two handles.</summary>
    Trophy,

    /// <summary>A clear glass with a lemon slice and a straw.</summary>
    Glass,

    /// <summary>A wide noodle bowl with chopsticks across it.</summary>
    Bowl,

    /// <summary>A terracotta flower pot with a thick lip.</summary>
    Pot,
}
