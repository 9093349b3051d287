using System.Numerics;
using CatCup.Content.UI.Art;
using CatCup.Engine;
using UI.UIWindowManager.UIWindows;
using static CatCup.Content.UI.Windows.SmallWindowParts;

namespace CatCup.Content.UI.Windows;

/// <summary>The catalogue's frame: the stars balance and a back button; the catalogue list goes under it.</summary>
public static class MusicWindowBuilder
{
    public static MusicWindow Build(Component canvas)
    {
        var root = Root(canvas, "MusicWindow");
        var window = root.gameObject.AddComponent<MusicWindow>();
        window._windowType = UIWindowType.MusicWindow;
        window._starsText = WindowWidgets.Balance(root, "Stars", UiIcon.Star, UiPalette.Gold, new Vector2(0.5f, 0.94f));
        window._backButton = Back(root);
        return window;
    }
}
