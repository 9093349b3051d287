using System.Numerics;
using System.Text;
using CatCup.Engine;
using CatCup.Engine.UI;

namespace CatCup.Testing;

/// <summary>A control the player cannot press, and why.</summary>
public sealed class UnreachableControlException(string message) : Exception(message);

/// <summary>
/// A player's hands on a <see cref="GameHost"/>: pointer presses, moves and releases at screen positions and key
/// presses, fed to the engine's input layer as the App's scripted input feeds them (the mouse stands in for finger 0).
/// A click on a control first checks what a player would see: that it is shown, opaque, interactable, inside the
/// window and the topmost target under its centre; otherwise it throws, naming what covers it or where it lies.
/// </summary>
public sealed class PlayerDriver
{
    /// <summary>Frames a drag takes from press to release by default: a quick swipe.</summary>
    public const int DragFrames = 12;

    private readonly IGameFrames _frames;

    public PlayerDriver(IGameFrames frames) => _frames = frames;

    public World World => _frames.World;

    /// <summary>Game seconds on the frames' clock.</summary>
    public float Seconds => _frames.Seconds;

    /// <summary>Runs one frame.</summary>
    public void Step() => _frames.Step();

    /// <summary>Runs at least <paramref name="seconds"/> of game time.</summary>
    public void Wait(float seconds)
    {
        var end = _frames.Seconds + seconds;
        for (var i = 0; i < MaxFrames(seconds) && _frames.Seconds < end; i++)
        {
            _frames.Step();
        }
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds (checked before each); false after <paramref name="seconds"/> of game time.</summary>
    public bool Until(Func<bool> condition, float seconds)
    {
        var end = _frames.Seconds + seconds;
        for (var i = 0; i < MaxFrames(seconds); i++)
        {
            if (condition())
            {
                return true;
            }

            if (_frames.Seconds >= end)
            {
                return false;
            }

            _frames.Step();
        }

        return condition();
    }

    /// <summary>Presses and releases the pointer on <paramref name="control"/>'s centre; throws <see cref="UnreachableControlException"/> when a player could not.</summary>
    public void Click(Component control, string? name = null)
    {
        if (WhyNotClickable(control, name) is { } reason)
        {
            throw new UnreachableControlException(reason);
        }

        Tap(control.ScreenCentre());
    }

    /// <summary>Whether a player could press <paramref name="control"/> now.</summary>
    public bool CanClick(Component control) => WhyNotClickable(control) is null;

    /// <summary>Null when a player could press <paramref name="control"/> now; otherwise what stops them, in a sentence.</summary>
    public string? WhyNotClickable(Component control, string? name = null)
    {
        var label = Describe(control, name);
        if (control.IsDestroyed)
        {
            return $"{label} is destroyed.";
        }

        var go = control.gameObject;
        if (!go.activeInHierarchy)
        {
            return $"{label} is not shown: {Path(FirstInactive(go.transform))} is switched off.";
        }

        if (control is Behaviour { enabled: false })
        {
            return $"{label} is switched off.";
        }

        for (var t = go.transform; t != null; t = t.parent)
        {
            var group = t.gameObject.GetComponent<CanvasGroup>();
            if (group is { enabled: true })
            {
                if (group.alpha <= 0f)
                {
                    return $"{label} is invisible: the canvas group of {Path(t)} has alpha 0.";
                }

                if (!group.blocksRaycasts)
                {
                    return $"{label} takes no pointer: the canvas group of {Path(t)} lets pointers through.";
                }

                if (group.ignoreParentGroups)
                {
                    break;
                }
            }
        }

        // Only the control's own state counts: a switch may carry a slider that only draws it.
        if (control is Selectable selectable && !selectable.IsInteractable())
        {
            return $"{label} is not interactable.";
        }

        var at = control.ScreenCentre();
        var (width, height) = (World.Screen.width, World.Screen.height);
        if (at.X < 0f || at.X >= width || at.Y < 0f || at.Y >= height)
        {
            var side = at.X < 0f || at.X >= width ? $"x={at.X:F0}, outside the {width}-px window" : $"y={at.Y:F0}, outside the {height}-px window";
            return $"{label} lies at {side}.";
        }

        var hit = World.UI.Raycast(at);
        if (hit == null)
        {
            return $"{label} takes no pointer: nothing is hit at ({at.X:F0}, {at.Y:F0}).";
        }

        if (!IsUnder(hit.transform, go.transform))
        {
            return $"{label} is covered by {Path(hit.transform)} at ({at.X:F0}, {at.Y:F0}).";
        }

        return null;
    }

    /// <summary>A press at <paramref name="at"/> (screen pixels) for one frame, released in the next.</summary>
    public void Tap(Vector2 at)
    {
        Press(at);
        Release(at);
    }

    /// <summary>Puts the pointer down at <paramref name="at"/> and runs one frame.</summary>
    public void Press(Vector2 at)
    {
        _frames.Pointer(at, down: true);
        _frames.Step();
    }

    /// <summary>Moves the held pointer to <paramref name="at"/> and runs one frame.</summary>
    public void Move(Vector2 at)
    {
        _frames.Pointer(at, down: true);
        _frames.Step();
    }

    /// <summary>Lifts the pointer at <paramref name="at"/> and runs one frame.</summary>
    public void Release(Vector2 at)
    {
        _frames.Pointer(at, down: false);
        _frames.Step();
    }

    /// <summary>Presses at <paramref name="from"/>, moves in even steps over <paramref name="frames"/> frames to <paramref name="to"/> and lifts there.</summary>
    /// <param name="holdFrames">Frames the finger rests at <paramref name="to"/> before it lifts: a drag that stops rather than flicks.</param>
    public void Drag(Vector2 from, Vector2 to, int frames = DragFrames, int holdFrames = 0)
    {
        Press(from);
        for (var i = 1; i <= Math.Max(1, frames); i++)
        {
            Move(Vector2.Lerp(from, to, i / (float)Math.Max(1, frames)));
        }

        for (var i = 0; i < holdFrames; i++)
        {
            Move(to);
        }

        Release(to);
    }

    /// <summary>Drags from the centre of <paramref name="control"/> (a list, say) by <paramref name="by"/> pixels; the centre must be inside the window.</summary>
    public void Drag(Component control, Vector2 by, int frames = DragFrames, int holdFrames = 0)
    {
        var from = control.ScreenCentre();
        if (from.X < 0f || from.X >= World.Screen.width || from.Y < 0f || from.Y >= World.Screen.height)
        {
            throw new UnreachableControlException($"{Describe(control, null)} lies at ({from.X:F0}, {from.Y:F0}), outside the {World.Screen.width}x{World.Screen.height} window.");
        }

        Drag(from, from + by, frames, holdFrames);
    }

    /// <summary>
    /// Swipes <paramref name="list"/> towards <paramref name="target"/> until the target's centre is inside the
    /// window, letting the list settle after each swipe; throws when it is still outside after <paramref name="swipes"/>.
    /// </summary>
    public void ScrollIntoView(Component list, Component target, int swipes = 12, float settleSeconds = 1f)
    {
        var (width, height) = (World.Screen.width, World.Screen.height);

        // A list just shown lays itself out and glides into place: look once it is still.
        Wait(settleSeconds);
        for (var i = 0; i <= swipes; i++)
        {
            var at = target.ScreenCentre();
            var by = Vector2.Zero;
            if (at.X < 0f || at.X >= width)
            {
                by.X = (at.X < 0f ? 1f : -1f) * width * 0.4f;
            }

            if (at.Y < 0f || at.Y >= height)
            {
                // Screen y grows upwards: a target below the window comes up with an upward swipe.
                by.Y = (at.Y < 0f ? 1f : -1f) * height * 0.3f;
            }

            if (by == Vector2.Zero)
            {
                return;
            }

            if (i == swipes)
            {
                break;
            }

            Drag(list, by);
            Wait(settleSeconds);
        }

        var end = target.ScreenCentre();
        throw new UnreachableControlException($"{Describe(target, null)} still lies at ({end.X:F0}, {end.Y:F0}), outside the {width}x{height} window, after {swipes} swipes of {Describe(list, null)}.");
    }

    /// <summary>
    /// Swipes a snapping list one item at a time until item <paramref name="index"/> is the one in focus, letting it
    /// settle after each swipe; throws when a swipe moves it no more or <paramref name="swipes"/> were not enough.
    /// </summary>
    public void SwipeTo(ScrollSnap list, int index, int swipes = 24, float settleSeconds = 1f)
    {
        Wait(settleSeconds);
        var view = list.GetComponent<RectTransform>() ?? throw new ArgumentException("The list has no rectangle.", nameof(list));
        var rect = view.GetScreenRect();
        for (var i = 0; i < swipes && list.CurrentIndex != index; i++)
        {
            var before = list.CurrentIndex;
            var forward = index > before ? 1f : -1f;

            // Content moves with the finger: the next item comes in from the right (or from below).
            var by = list.horizontalList ? new Vector2(-forward * rect.width * 0.4f, 0f) : new Vector2(0f, forward * rect.height * 0.3f);
            Drag(list, by);
            Wait(settleSeconds);
            if (list.CurrentIndex == before)
            {
                throw new UnreachableControlException($"A swipe of {Describe(list, null)} leaves item {before} in focus; item {index} was wanted.");
            }
        }

        if (list.CurrentIndex != index)
        {
            throw new UnreachableControlException($"{Describe(list, null)} shows item {list.CurrentIndex} after {swipes} swipes; item {index} was wanted.");
        }
    }

    /// <summary>Presses <paramref name="key"/> for one frame and releases it in the next.</summary>
    public void Key(KeyCode key)
    {
        _frames.Key(key, down: true);
        _frames.Step();
        _frames.Key(key, down: false);
        _frames.Step();
    }

    /// <summary>The controls a player could press now, in the order the interface draws them.</summary>
    public IReadOnlyList<Selectable> Clickable()
    {
        var found = new List<Selectable>();
        foreach (var canvas in World.UI.Canvases)
        {
            if (!canvas.isActiveAndEnabled || canvas.transform.parent != null)
            {
                continue;
            }

            foreach (var selectable in canvas.GetComponentsInChildren<Selectable>())
            {
                if (WhyNotClickable(selectable) is null && !found.Contains(selectable))
                {
                    found.Add(selectable);
                }
            }
        }

        return found;
    }

    /// <summary>The control a player could press whose caption reads <paramref name="caption"/> (case ignored); throws when there is none or more than one.</summary>
    public Selectable Captioned(string caption)
    {
        var matches = Clickable().Where(s => Caption(s) is { } text && string.Equals(text.Trim(), caption, StringComparison.OrdinalIgnoreCase)).ToList();
        return matches.Count switch
        {
            1 => matches[0],
            0 => throw new UnreachableControlException($"No control a player can press reads \"{caption}\"; pressable now: {string.Join(", ", Clickable().Select(s => Describe(s, null)))}."),
            _ => throw new UnreachableControlException($"{matches.Count} controls read \"{caption}\": {string.Join(", ", matches.Select(s => Path(s.transform)))}."),
        };
    }

    /// <summary>The one control of <typeparamref name="T"/> named <paramref name="name"/> that a player could press now; throws when there is none or more than one.</summary>
    public T Control<T>(string name)
        where T : Selectable
    {
        var matches = Clickable().OfType<T>().Where(s => s.gameObject.name == name).ToList();
        return matches.Count switch
        {
            1 => matches[0],
            0 => throw new UnreachableControlException($"No {typeof(T).Name} named '{name}' can be pressed now; pressable now: {string.Join(", ", Clickable().Select(s => Describe(s, null)))}."),
            _ => throw new UnreachableControlException($"{matches.Count} controls are named '{name}': {string.Join(", ", matches.Select(s => Path(s.transform)))}."),
        };
    }

    /// <summary>Clicks the one control a player could press whose caption reads <paramref name="caption"/>.</summary>
    public void Click(string caption) => Click(Captioned(caption));

    /// <summary>What a control says to the player: the first shown text inside it, or null.</summary>
    public static string? Caption(Component control) =>
        control.GetComponentsInChildren<Text>().FirstOrDefault(t => !string.IsNullOrWhiteSpace(t.text))?.text;

    /// <summary>Where an object sits in its scene, root first.</summary>
    public static string Path(Transform t)
    {
        var parts = new List<string>();
        for (var at = t; at != null; at = at.parent)
        {
            // Copies of one template share a name: the place among the siblings tells them apart.
            var twins = at.parent != null && Enumerable.Range(0, at.parent.childCount).Count(i => at.parent.GetChild(i).gameObject.name == at.gameObject.name) > 1;
            parts.Add(twins ? $"{at.gameObject.name}[{at.GetSiblingIndex()}]" : at.gameObject.name);
        }

        parts.Reverse();
        return "'" + string.Join('/', parts) + "'";
    }

    // A frame bound for waits on a real clock too: a window paced at 60 Hz runs slower than its clock, never faster than 1,000 Hz.
    private static int MaxFrames(float seconds) => (int)Math.Ceiling(Math.Max(0f, seconds) * 1000f) + 2;

    /// <summary>A control as a failure names it: its name, caption and place.</summary>
    public static string Describe(Component control, string? name = null)
    {
        var text = new StringBuilder(name ?? $"'{control.gameObject.name}'");
        if (name is null && !control.IsDestroyed && Caption(control) is { } caption)
        {
            text.Append(" (\"").Append(caption.Trim()).Append("\")");
        }

        if (!control.IsDestroyed)
        {
            text.Append(" at ").Append(Path(control.transform));
        }

        return text.ToString();
    }

    private static Transform FirstInactive(Transform t)
    {
        Transform? found = null;
        for (var at = t; at != null; at = at.parent)
        {
            if (!at.gameObject.activeSelf)
            {
                found = at;
            }
        }

        return found ?? t;
    }

    private static bool IsUnder(Transform? t, Transform parent)
    {
        for (; t != null; t = t.parent)
        {
            if (t == parent)
            {
                return true;
            }
        }

        return false;
    }
}
