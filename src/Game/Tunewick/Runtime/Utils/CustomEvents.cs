using CatCup.Engine;

namespace Tunewick;

/// <summary>A scene event carrying a text.</summary>
public class StringEvent : SceneEvent<string>
{
}

public class BoolEvent : SceneEvent<bool>
{
}

public class FloatEvent : SceneEvent<float>
{
}

public class SongItemEvent : SceneEvent<SongItem>
{
}

/// <summary>A scene event carrying the touch that reached a lane.</summary>
public class TouchWrapperEvent : SceneEvent<TouchWrapper>
{
}
