using System.Numerics;
using System.Text;
using CatCup.Engine;
using CatCup.Engine.Services;
using CatCup.Engine.UI;
using Tunewick;
using UI.UIWindowManager.UIWindows;

namespace CatCup.Testing;

/// <summary>How far the explorer walks and what it walks on.</summary>
public sealed class ExplorerOptions
{
    /// <summary>The catalogue every run plays; made anew per state (each host takes its own).</summary>
    public Func<MusicDatabase> Catalogue { get; init; } = () => ShortCatalogue(3, 8f);

    /// <summary>Inputs tried per saved state before the walk stops.</summary>
    public int MaxSteps { get; init; } = 150;

    /// <summary>Inputs within which every screen must lead back to the main menu or into a level.</summary>
    public int DeadEndSteps { get; init; } = 6;

    /// <summary>Game seconds the interface is given to answer an input before the screen is read.</summary>
    public float SettleSeconds { get; init; } = 0.6f;

    /// <summary>Seconds of each song: levels end quickly.</summary>
    public float SongSeconds { get; init; } = 8f;

    public int Seed { get; init; } = 7;

    /// <summary>Replaces registrations of the game scope: a stand-in for one service.</summary>
    public Action<CatCup.Engine.DI.ScopeBuilder>? GameScopeOverrides { get; init; }

    /// <summary>Whether the menu carries the control that wipes every save (its reload is walked too).</summary>
    public bool TestButtons { get; init; }

    /// <summary>
    /// A catalogue of <paramref name="count"/> short songs (a note every half second over <paramref name="seconds"/> of
    /// silence); the first free, the others at 2 stars and up, as the App's catalogue prices them.
    /// </summary>
    public static MusicDatabase ShortCatalogue(int count, float seconds)
    {
        var songs = new MusicInfo[count];
        for (var i = 0; i < count; i++)
        {
            var item = new SongItem { name = $"Song {i + 1}", bpm = 120 };
            for (var n = 0; 1f + (n * 0.5f) < seconds - 1f; n++)
            {
                item.notes.Add(new SongItem.MidiNote { noteName = SongItem.NoteName.C, noteOctave = 4, time = 1f + (n * 0.5f) });
            }

            songs[i] = new MusicInfo
            {
                Name = item.name,
                Price = i == 0 ? 0 : i + 1,
                SongItem = item,
                LevelColors = [EGameColor.Blue],
                LivesPerLevel = 1,
                ThreeStarsScore = 30,
                TwoStarsScore = 20,
                OneStarsScore = 10,
            };
        }

        var database = new MusicDatabase(songs);
        database.UpdateMusicsIdByIndex();
        return database;
    }
}

/// <summary>One input the explorer gives: a press, a drag or a whole level played.</summary>
public readonly record struct ExplorerInput(string Name);

/// <summary>A screen left by an input, and where it led.</summary>
public readonly record struct ExplorerTransition(string State, string From, string Input, string To);

/// <summary>Something a player would be stuck on or would see go wrong.</summary>
public readonly record struct ExplorerFault(string State, string Screen, string What);

/// <summary>What a walk covered and what it found.</summary>
public sealed class ExplorerReport
{
    public List<string> States { get; } = [];

    /// <summary>Every screen reached, with how often it was seen, over all states.</summary>
    public Dictionary<string, int> Screens { get; } = [];

    public List<ExplorerTransition> Transitions { get; } = [];

    public List<ExplorerFault> DeadEnds { get; } = [];

    public List<ExplorerFault> Faults { get; } = [];

    public int Steps { get; set; }

    public bool Passed => DeadEnds.Count == 0 && Faults.Count == 0;

    /// <summary>The covered screens and transitions and the findings, as tables.</summary>
    public string Table()
    {
        var text = new StringBuilder();
        var distinct = Transitions.Select(t => (t.From, t.Input, t.To)).Distinct().ToList();
        text.AppendLine($"states {States.Count}, screens {Screens.Count}, transitions {distinct.Count} distinct ({Transitions.Count} walked), inputs {Steps}, dead ends {DeadEnds.Count}, faults {Faults.Count}");
        text.AppendLine();
        text.AppendLine("| screen | seen | inputs tried | leads to |");
        text.AppendLine("| --- | --- | --- | --- |");
        foreach (var (screen, seen) in Screens.OrderBy(s => s.Key, StringComparer.Ordinal))
        {
            var outgoing = distinct.Where(t => t.From == screen).ToList();
            var to = string.Join(", ", outgoing.Select(t => t.To).Where(t => t != screen).Distinct().Order(StringComparer.Ordinal));
            text.AppendLine($"| {screen} | {seen} | {outgoing.Select(t => t.Input).Distinct().Count()} | {(to.Length == 0 ? "(itself only)" : to)} |");
        }

        text.AppendLine();
        text.AppendLine("| state | from | input | to |");
        text.AppendLine("| --- | --- | --- | --- |");
        foreach (var t in Transitions.Where(t => t.From != t.To).DistinctBy(t => (t.State, t.From, t.Input, t.To)))
        {
            text.AppendLine($"| {t.State} | {t.From} | {t.Input} | {t.To} |");
        }

        foreach (var (title, list) in new[] { ("Dead ends", DeadEnds), ("Faults", Faults) })
        {
            text.AppendLine();
            text.AppendLine($"{title}: {(list.Count == 0 ? "none" : string.Empty)}");
            foreach (var f in list)
            {
                text.AppendLine($"- [{f.State}] {f.Screen}: {f.What}");
            }
        }

        return text.ToString();
    }
}

/// <summary>
/// Walks the game from saved states through the player's driver alone: on each screen it presses every control a
/// player could press, drags every list both ways and plays a level to a win and to a loss, going breadth-first to
/// the nearest screen with inputs not yet tried. It finds dead ends (screens from which no input leads back to the
/// main menu or into a level within a few inputs), spotlights on controls outside the window, and every warning or
/// error logged on the way.
/// </summary>
public sealed class DeadEndExplorer(ExplorerOptions? options = null)
{
    private static readonly AsyncLocal<object?> Walker = new();

    public ExplorerOptions Options { get; } = options ?? new ExplorerOptions();

    /// <summary>Walks each of <paramref name="states"/> in its own data folder; <paramref name="progress"/> hears a line per state.</summary>
    public ExplorerReport Explore(IEnumerable<SavedState> states, Action<string>? progress = null)
    {
        var report = new ExplorerReport();
        foreach (var state in states)
        {
            report.States.Add(state.Name);
            var before = (report.Transitions.Count, report.DeadEnds.Count, report.Faults.Count);
            new Walk(this, state, report).Run();
            progress?.Invoke($"{state.Name}: {report.Transitions.Count - before.Item1} inputs, {report.DeadEnds.Count - before.Item2} dead ends, {report.Faults.Count - before.Item3} faults");
        }

        return report;
    }

    private sealed class Node(string screen)
    {
        public string Screen { get; } = screen;

        public List<ExplorerInput> Untried { get; } = [];

        /// <summary>Every input the screen has offered: a purchase or an unlock may offer new ones on a later visit.</summary>
        public HashSet<string> Known { get; } = [];

        public Dictionary<string, string> Leads { get; } = [];

        public bool Safe => Screen.StartsWith(nameof(Menu), StringComparison.Ordinal) && !Screen.Contains("spotlight", StringComparison.Ordinal)
            || Screen.StartsWith(nameof(GameWindow), StringComparison.Ordinal);
    }

    private sealed class Walk(DeadEndExplorer explorer, SavedState state, ExplorerReport report)
    {
        private readonly Dictionary<string, Node> _nodes = [];
        private readonly List<string> _logged = [];
        private readonly object _me = new();
        private GameHost _host = null!;
        private string _step = "start-up";

        private ExplorerOptions Options => explorer.Options;

        public void Run()
        {
            var folder = Path.Combine(Path.GetTempPath(), "catcup-explore", Guid.NewGuid().ToString("N"));
            var preferences = new MemoryPreferences();
            Walker.Value = _me;
            using var sink = Log.AddSink(Heard);
            try
            {
                state.Write(folder, preferences, Options.Catalogue().MusicInfos);
                _host = new GameHost(new GameHostOptions
                {
                    DataFolder = folder,
                    Catalogue = Options.Catalogue(),
                    Preferences = preferences,
                    TestButtons = Options.TestButtons,
                    SongSeconds = Options.SongSeconds,
                    Seed = Options.Seed,
                    GameScopeOverrides = Options.GameScopeOverrides,
                });
                _host.StartUp();
                TakeLogged(allowDamage: state.Damaged);
                Explore();
                Judge();
            }
            catch (Exception e) when (e is TimeoutException or UnreachableControlException or InvalidOperationException)
            {
                report.Faults.Add(new ExplorerFault(state.Name, Read().ToString(), $"{_step}: {e.Message}"));
            }
            finally
            {
                _host?.Dispose();
                Walker.Value = null;
                try
                {
                    Directory.Delete(folder, recursive: true);
                }
                catch (IOException)
                {
                }
            }
        }

        private void Heard(LogEntry entry)
        {
            if (entry.Level >= LogLevel.Warning && ReferenceEquals(Walker.Value, _me))
            {
                lock (_logged)
                {
                    _logged.Add($"{entry.Level}: {entry.Message}");
                }
            }
        }

        private void TakeLogged(string? allowDamage = null)
        {
            lock (_logged)
            {
                foreach (var line in _logged)
                {
                    // A damaged record is told about once, by name, when it is read.
                    if (allowDamage is null || !line.Contains(allowDamage, StringComparison.Ordinal))
                    {
                        report.Faults.Add(new ExplorerFault(state.Name, Read().ToString(), $"{_step} logged {line}"));
                    }
                }

                _logged.Clear();
            }
        }

        private GameScreen Read() => _host is null ? default : GameScreen.Read(_host.World);

        private Node Visit(GameScreen screen)
        {
            var key = screen.ToString();
            report.Screens[key] = report.Screens.GetValueOrDefault(key) + 1;
            if (!_nodes.TryGetValue(key, out var node))
            {
                node = new Node(key);
                _nodes[key] = node;
            }

            if (GameScreen.SpotlitControl(_host.World) is { } lit && Outside(lit.ScreenCentre()))
            {
                var fault = new ExplorerFault(state.Name, key, $"the spotlighted {PlayerDriver.Describe(lit)} lies at ({lit.ScreenCentre().X:F0}, {lit.ScreenCentre().Y:F0}), outside the {_host.World.Screen.width}x{_host.World.Screen.height} window");
                if (!report.Faults.Contains(fault))
                {
                    report.Faults.Add(fault);
                }
            }

            foreach (var input in Inputs(screen))
            {
                if (node.Known.Add(input.Name))
                {
                    node.Untried.Add(input);
                }
            }

            return node;
        }

        private void Explore()
        {
            for (var steps = 0; steps < Options.MaxSteps; steps++)
            {
                var here = Visit(Read());
                ExplorerInput input;
                if (here.Untried.Count > 0)
                {
                    input = here.Untried[0];
                    here.Untried.RemoveAt(0);
                }
                else if (PathTo(here, n => n.Untried.Count > 0) is { Count: > 0 } path)
                {
                    input = path[0];
                }
                else
                {
                    return;
                }

                var from = here.Screen;
                _step = $"{input.Name} on {from}";
                Give(input);
                var to = Visit(Read());
                here.Leads[input.Name] = to.Screen;
                report.Transitions.Add(new ExplorerTransition(state.Name, from, input.Name, to.Screen));
                report.Steps++;
                TakeLogged();
            }
        }

        /// <summary>Every screen must reach a safe one over the inputs seen to lead there; a screen with inputs left untried is given the benefit of the doubt.</summary>
        private void Judge()
        {
            foreach (var node in _nodes.Values)
            {
                if (node.Safe || node.Untried.Count > 0)
                {
                    continue;
                }

                var path = PathTo(node, n => n.Safe, Options.DeadEndSteps);
                if (path is null)
                {
                    var tried = node.Leads.Count == 0 ? "no input a player can give" : string.Join("; ", node.Leads.Select(l => $"{l.Key} -> {l.Value}"));
                    report.DeadEnds.Add(new ExplorerFault(state.Name, node.Screen, $"no input leads back to the main menu or into a level within {Options.DeadEndSteps} inputs; tried: {tried}"));
                }
            }
        }

        /// <summary>The inputs of the shortest known way from <paramref name="start"/> to a node that <paramref name="goal"/> accepts (empty when it accepts the start), or null.</summary>
        private List<ExplorerInput>? PathTo(Node start, Func<Node, bool> goal, int limit = int.MaxValue)
        {
            var back = new Dictionary<string, (string From, string Input)?> { [start.Screen] = null };
            var queue = new Queue<(Node Node, int Depth)>();
            queue.Enqueue((start, 0));
            while (queue.Count > 0)
            {
                var (node, depth) = queue.Dequeue();
                if (goal(node))
                {
                    var path = new List<ExplorerInput>();
                    for (var at = node.Screen; back[at] is { } link; at = link.From)
                    {
                        path.Insert(0, new ExplorerInput(link.Input));
                    }

                    return path;
                }

                if (depth >= limit)
                {
                    continue;
                }

                foreach (var (input, to) in node.Leads)
                {
                    if (!back.ContainsKey(to) && _nodes.TryGetValue(to, out var next))
                    {
                        back[to] = (node.Screen, input);
                        queue.Enqueue((next, depth + 1));
                    }
                }
            }

            return null;
        }

        private List<ExplorerInput> Inputs(GameScreen screen)
        {
            var inputs = new List<ExplorerInput>();
            if (screen.Window == GameScreen.Loading)
            {
                inputs.Add(new ExplorerInput(WaitInput));
                return inputs;
            }

            if (screen.Window == GameScreen.Age)
            {
                inputs.Add(new ExplorerInput(AgeInput));
                return inputs;
            }

            // A level runs while it is looked at: play it first.
            if (screen.IsLevel && !screen.Advert)
            {
                inputs.Add(new ExplorerInput(WinInput));
                inputs.Add(new ExplorerInput(LoseInput));
            }

            foreach (var control in Pressable())
            {
                inputs.Add(new ExplorerInput(ClickPrefix + PlayerDriver.Path(control.transform)));
            }

            foreach (var list in Draggable())
            {
                var path = PlayerDriver.Path(list.transform);
                if (list.horizontal)
                {
                    inputs.Add(new ExplorerInput($"{DragPrefix}left {path}"));
                    inputs.Add(new ExplorerInput($"{DragPrefix}right {path}"));
                }

                if (list.vertical)
                {
                    inputs.Add(new ExplorerInput($"{DragPrefix}up {path}"));
                    inputs.Add(new ExplorerInput($"{DragPrefix}down {path}"));
                }
            }

            if (!screen.IsLevel || screen.Advert)
            {
                // Some screens move on by themselves: an advert ends, a demo plays out.
                inputs.Add(new ExplorerInput(WaitInput));
            }

            return inputs;
        }

        private const string ClickPrefix = "click ";
        private const string DragPrefix = "drag ";
        private const string WaitInput = "wait";
        private const string AgeInput = "answer the age";
        private const string WinInput = "play the level to a win";
        private const string LoseInput = "play the level to a loss";

        private void Give(ExplorerInput input)
        {
            var player = _host.Player;
            if (input.Name == WaitInput)
            {
                _host.Wait(6f);
            }
            else if (input.Name == AgeInput)
            {
                player.AnswerAge(30);
            }
            else if (input.Name is WinInput or LoseInput)
            {
                PlayLevel(lose: input.Name == LoseInput);
            }
            else if (input.Name.StartsWith(ClickPrefix, StringComparison.Ordinal))
            {
                var path = input.Name[ClickPrefix.Length..];
                if (Pressable().FirstOrDefault(c => PlayerDriver.Path(c.transform) == path) is { } control)
                {
                    player.Click(control);
                }
            }
            else
            {
                var rest = input.Name[DragPrefix.Length..];
                var way = rest[..rest.IndexOf(' ')];
                var path = rest[(way.Length + 1)..];
                if (Draggable().FirstOrDefault(l => PlayerDriver.Path(l.transform) == path) is { } list)
                {
                    var (w, h) = (_host.World.Screen.width, _host.World.Screen.height);
                    var by = way switch
                    {
                        "left" => new Vector2(-0.4f * w, 0f),
                        "right" => new Vector2(0.4f * w, 0f),
                        "up" => new Vector2(0f, 0.3f * h),
                        _ => new Vector2(0f, -0.3f * h),
                    };
                    player.Drag(list, by);
                }
            }

            _host.Wait(Options.SettleSeconds);

            // A reload re-runs the start-up: wait it out as a player would.
            if (Read().Window == GameScreen.Loading)
            {
                _host.WaitForGame(60f);
                _host.Wait(Options.SettleSeconds);
            }
        }

        private void PlayLevel(bool lose)
        {
            var manager = _host.Manager!;
            var steering = _host.Steering;
            steering.MissEvery = lose ? 1 : 0;
            steering.Enabled = true;
            try
            {
                _host.Until(() => manager._currentWindow is not GameWindow || (manager._currentWindow is GameWindow { _pressAnyKeyPanel: { } panel } && panel.gameObject.activeInHierarchy), Options.SongSeconds + 30f);
            }
            finally
            {
                steering.Enabled = false;
                steering.MissEvery = 0;
            }
        }

        private List<Component> Pressable()
        {
            var found = new List<Component>();
            var driver = _host.Player;
            foreach (var canvas in _host.World.UI.Canvases)
            {
                if (!canvas.isActiveAndEnabled || canvas.transform.parent != null)
                {
                    continue;
                }

                // Whatever answers a press: buttons, tap panels, switches.
                foreach (var control in canvas.GetComponentsInChildren<Behaviour>())
                {
                    if (control is (IPointerClickHandler or IPointerDownHandler) and not ScrollRect && !found.Contains(control) && driver.WhyNotClickable(control) is null)
                    {
                        found.Add(control);
                    }
                }
            }

            return found;
        }

        private List<ScrollRect> Draggable()
        {
            var found = new List<ScrollRect>();
            foreach (var canvas in _host.World.UI.Canvases)
            {
                if (!canvas.isActiveAndEnabled || canvas.transform.parent != null)
                {
                    continue;
                }

                foreach (var list in canvas.GetComponentsInChildren<ScrollRect>())
                {
                    var at = list.ScreenCentre();
                    if (list.enabled && !Outside(at) && _host.World.UI.Raycast(at) is { } hit && IsUnder(hit.transform, list.transform))
                    {
                        found.Add(list);
                    }
                }
            }

            return found;
        }

        private bool Outside(Vector2 at) => at.X < 0f || at.X >= _host.World.Screen.width || at.Y < 0f || at.Y >= _host.World.Screen.height;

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
}
