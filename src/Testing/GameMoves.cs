using System.Numerics;
using CatCup.Engine;
using CatCup.Engine.UI;
using Zembrook.Olvemark;

namespace CatCup.Testing;

/// <summary>Moves of the game a player makes with more than one press, built on the driver's input alone.</summary>
public static class GameMoves
{
    /// <summary>
    /// Turns the age screen's drum to <paramref name="age"/> with slow drags that stop before they lift (no flick),
    /// waits for it to settle and presses apply; throws when the drum cannot be brought there.
    /// </summary>
    public static void AnswerAge(this GameHost host, int age, int drags = 40) => host.Player.AnswerAge(age, drags);

    /// <inheritdoc cref="AnswerAge(GameHost, int, int)"/>
    /// <param name="settleSeconds">The rest after each drag; a scripted run on a real clock spends less.</param>
    public static void AnswerAge(this PlayerDriver player, int age, int drags = 40, float settleSeconds = 1f)
    {
        var screen = player.World.FindObjectOfType<OlvemarkManager>() ?? throw new UnreachableControlException("No age screen is shown.");
        var drum = screen._snapScrollingAge!;
        var centre = drum.transform.parent!.gameObject.GetComponent<RectTransform>()!.GetScreenRect().center;
        var limit = player.World.Screen.height * 0.2f;
        for (var i = 0; i < drags && Selected(drum) != age; i++)
        {
            var entry = Entry(drum, age);
            var gap = centre.Y - entry.ScreenCentre().Y;
            var by = Math.Clamp(gap, -limit, limit);
            player.Drag(centre, centre + new Vector2(0f, by), frames: 20, holdFrames: 10);
            player.Wait(settleSeconds);
        }

        if (Selected(drum) != age)
        {
            throw new UnreachableControlException($"The age drum rests on {Selected(drum)}, not {age}, after {drags} drags.");
        }

        player.Click(screen._applyButton!, "the age screen's apply button");
    }

    private static int Selected(SnapScrolling drum) => drum.GetCurrentElement().Age;

    private static AgeOption Entry(SnapScrolling drum, int age)
    {
        foreach (var option in drum.GetComponentsInChildren<AgeOption>(true))
        {
            if (option.Age == age && option._ageText != null)
            {
                return option;
            }
        }

        throw new UnreachableControlException($"The age drum has no entry {age}.");
    }
}
