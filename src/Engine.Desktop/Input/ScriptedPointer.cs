using System.Globalization;
using System.Numerics;

namespace CatCup.Engine.Desktop.Input;

/// <summary>
/// A click played by the host instead of the real mouse: the pointer moves to <see cref="Position"/>
/// (game screen pixels, origin bottom-left) on frame <see cref="Frame"/>, presses there and releases
/// <see cref="HoldFrames"/> frames later. A drag also has an <see cref="End"/>: the pressed pointer glides there
/// in a straight line and is released on it.
/// </summary>
public readonly record struct ScriptedClick(Vector2 Position, int Frame, int HoldFrames = 2, Vector2? End = null)
{
    /// <summary>How many frames a parsed drag takes from press to release.</summary>
    public const int DragFrames = 12;

    /// <summary>Where the pointer is <paramref name="held"/> frames after the press.</summary>
    public Vector2 At(int held) =>
        End is { } end && HoldFrames > 0 ? Vector2.Lerp(Position, end, Math.Clamp(held / (float)HoldFrames, 0f, 1f)) : Position;

    /// <summary>
    /// Parses "X,Y@FRAME" (for example "270,480@60"), or "X,Y&gt;X2,Y2@FRAME" for a drag from X,Y to X2,Y2;
    /// frames count from 0.
    /// </summary>
    public static bool TryParse(string text, out ScriptedClick click, out string error)
    {
        click = default;
        error = "";
        var arrow = text.IndexOf('>');
        if (arrow >= 0)
        {
            if (!TryParse(text[..arrow] + text[text.IndexOf('@')..], out var from, out _)
                || !TryParse(text[(arrow + 1)..], out var to, out _))
            {
                error = $"drag \"{text}\" is not X,Y>X2,Y2@FRAME";
                return false;
            }

            click = new ScriptedClick(from.Position, from.Frame, DragFrames, to.Position);
            return true;
        }

        var at = text.IndexOf('@');
        var comma = text.IndexOf(',');
        if (at < 0 || comma < 0 || comma > at)
        {
            error = $"click \"{text}\" is not X,Y@FRAME";
            return false;
        }

        var ok = float.TryParse(text.AsSpan(0, comma), NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
                 & float.TryParse(text.AsSpan(comma + 1, at - comma - 1), NumberStyles.Float, CultureInfo.InvariantCulture, out var y)
                 & int.TryParse(text.AsSpan(at + 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out var frame);
        if (!ok || frame < 0 || !float.IsFinite(x) || !float.IsFinite(y))
        {
            error = $"click \"{text}\" is not X,Y@FRAME with numbers and a frame of 0 or more";
            return false;
        }

        click = new ScriptedClick(new Vector2(x, y), frame);
        return true;
    }
}

/// <summary>Feeds scripted clicks into the input state frame by frame.</summary>
public sealed class ScriptedPointer
{
    private readonly ScriptedClick[] _clicks;

    public ScriptedPointer(IEnumerable<ScriptedClick> clicks) => _clicks = [.. clicks.OrderBy(c => c.Frame)];

    public bool IsEmpty => _clicks.Length == 0;

    /// <summary>Sets pointer and left button for <paramref name="frame"/> (the mouse stands in for finger 0 too).</summary>
    public void Apply(int frame, InputState input)
    {
        foreach (var c in _clicks)
        {
            var at = c.At(frame - c.Frame);
            if (frame == c.Frame)
            {
                input.SetMousePosition(at);
                input.SetMouseButton(0, true);
                input.SetTouch(0, at, true);
            }
            else if (frame > c.Frame && frame < c.Frame + c.HoldFrames)
            {
                input.SetMousePosition(at);
                input.SetTouch(0, at, true);
            }
            else if (frame == c.Frame + c.HoldFrames)
            {
                input.SetMousePosition(at);
                input.SetMouseButton(0, false);
                input.SetTouch(0, at, false);
            }
        }
    }
}
