namespace CatCup.Content.Music.Synth;

/// <summary>Effects fed by the mono send bus and added to the stereo master: ping-pong echo and a small room.</summary>
public static class SendEffects
{
    /// <param name="parallel">Run the two sides of the room at once; each writes only its own channel.</param>
    public static void Apply(float[] send, float[] master, int delaySamples, float echoLevel, float feedback, float roomLevel, bool parallel = false) =>
        new SendBus(delaySamples, echoLevel, feedback, roomLevel).Process(send, master, send.Length, parallel);
}
