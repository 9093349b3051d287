/*
 * Turns a lane index into a key through KeyOf, then asks the engine's Input whether that key went
 * down, went up or is held. KeyOf keeps the parsed keys in _keys beside the names they came from,
 * so names may be edited at run time and are parsed again only when they change.
 */
using CatCup.Engine;

namespace Tunewick;

/// <summary>One key per lane, by name (entry i for lane i), and four keys for swipe directions.</summary>
public class KeyboardInputHandler : BaseInputHandler
{
    public StringList keyMapping = new();

    public KeyCode up;

    public KeyCode down;

    public KeyCode left;

    public KeyCode right;

    // Names are parsed once; a name that is no key is logged once and never pressed.
    [NonCopied]
    private string?[] _parsedNames = [];

    [NonCopied]
    private KeyCode[] _keys = [];

    /// <summary>
    /// The pattern "is var key" matches every value; it only names the result, so KeyOf runs once
    /// per query.
    /// </summary>
    public override bool GetTrackActionKeyDown(Track? track, int index) => KeyOf(index) is var key && key != KeyCode.None && Input.GetKeyDown(key);

    public override bool GetTrackActionKeyUp(Track? track, int index) => KeyOf(index) is var key && key != KeyCode.None && Input.GetKeyUp(key);

    public override bool GetTrackActionKey(Track? track, int index) => KeyOf(index) is var key && key != KeyCode.None && Input.GetKey(key);

    public override bool GetTrackDirectionKey(Note.SwipeDirection swipeDirection) => swipeDirection switch
    {
        Note.SwipeDirection.Up => Held(up),
        Note.SwipeDirection.Down => Held(down),
        Note.SwipeDirection.Left => Held(left),
        Note.SwipeDirection.Right => Held(right),
        _ => false,
    };

    private bool Held(KeyCode key) => key != KeyCode.None && Input.GetKey(key);

    private KeyCode KeyOf(int index)
    {
        var names = keyMapping.values;
        if (index < 0 || index >= names.Count)
        {
            return KeyCode.None;
        }

        // The two arrays are resized together, so one length check covers both. Array.Resize keeps
        // the leading entries, so adding a lane does not parse the earlier names again.
        if (_keys.Length != names.Count)
        {
            Array.Resize(ref _keys, names.Count);
            Array.Resize(ref _parsedNames, names.Count);
        }

        var name = names[index];
        // Compares references, not text, which costs nothing per query. The name is stored before
        // parsing, so a bad one is not logged again on the next query.
        if (!ReferenceEquals(_parsedNames[index], name))
        {
            _parsedNames[index] = name;
            if (!KeyNames.TryParse(name, out _keys[index]))
            {
                Log.Error($"KeyboardInputHandler \"{this.name}\": lane {index} has the key name \"{name}\", which is no key; the lane cannot be played by keyboard.", this);
            }
        }

        return _keys[index];
    }

    [Serializable]
    public class StringList : ReorderableList<string>
    {
    }
}
