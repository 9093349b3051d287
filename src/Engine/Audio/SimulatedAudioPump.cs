namespace CatCup.Engine.Audio;

/// <summary>
/// Feeds a <see cref="SimulatedAudioDevice"/> the frames each world frame lasted (unscaled), so that the
/// DSP clock and the frame loop advance together in headless runs. Register it in
/// <see cref="FramePhase.EarlyUpdate"/>: everything in the frame then reads the clock at the frame's end.
/// </summary>
public sealed class SimulatedAudioPump(SimulatedAudioDevice device) : ITickable
{
    public SimulatedAudioDevice Device { get; } = device ?? throw new ArgumentNullException(nameof(device));

    public void Tick(GameTime time) => Device.ConsumeSeconds(time.UnscaledDeltaTime);
}
