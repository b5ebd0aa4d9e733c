namespace Tunara.Platform;

/// <summary>
/// The stand-ins for a phone's services, reached as <c>engine.Ads</c> and <c>engine.Android</c>. Each is
/// an engine service made on first use, so the engine itself names none of them.
/// </summary>
public static class StandIns
{
    extension(Engine engine)
    {
        /// <summary>The simulated ad networks (there are none on a desktop).</summary>
        public AdSimulator Ads => engine.Service(static e => new AdSimulator(e));

        /// <summary>The stand-in for a phone's framework bridge (vibrator, share sheet).</summary>
        public AndroidBridge Android => engine.Service(static e => new AndroidBridge(e));
    }
}
