namespace CatCup.Engine;

/// <summary>What a world holds at one moment (<see cref="World.TakeCensus"/>).</summary>
public readonly record struct WorldCensus
{
    /// <summary>Loaded scenes, the kept scene not counted.</summary>
    public int Scenes { get; init; }

    /// <summary>Objects in the loaded scenes and the kept scene, active or not; templates are outside scenes.</summary>
    public int Objects { get; init; }

    public int Components { get; init; }

    /// <summary>Entries on the Update, FixedUpdate and LateUpdate lists.</summary>
    public int Updating { get; init; }

    public int Colliders { get; init; }

    /// <summary>Enabled renderers and particle systems.</summary>
    public int Renderables { get; init; }

    public int Canvases { get; init; }

    /// <summary>Registered layout groups and fitters.</summary>
    public int Layouts { get; init; }

    /// <summary>Enabled cameras.</summary>
    public int Cameras { get; init; }

    public int Tweens { get; init; }

    /// <summary>Timed routines running.</summary>
    public int Routines { get; init; }

    /// <summary>Frame waits not yet ended and continuations posted to the frame loop.</summary>
    public int FrameTasks { get; init; }

    /// <summary>Live dependency-injection scopes.</summary>
    public int Scopes { get; init; }

    /// <summary>Registered asset keys.</summary>
    public int Assets { get; init; }

    /// <summary>Handlers on the scene manager's events.</summary>
    public int SceneListeners { get; init; }
}
