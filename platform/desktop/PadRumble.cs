using Raylib_cs;

namespace Tunara.Platform.Desktop;

/// <summary>
/// The gamepads' motors through raylib. Where the window library cannot drive them (raylib's desktop
/// build over its usual window library says so on the first call) the log says so once and no pad
/// is asked again; without a pad nothing is called at all.
/// </summary>
internal sealed class PadRumble : IPadRumble
{
    // A light, crisp buzz: the small fast motor carries it, the heavy slow one only rounds it out.
    private const float HeavyMotor = 0.3f;
    private const float LightMotor = 0.7f;

    private bool _unavailable;
    private bool _answered;

    public bool IsConnected(int pad) => !_unavailable && Raylib.IsGamepadAvailable(pad);

    public void Rumble(int pad, float seconds)
    {
        // Once a call went through without raylib saying the motors are not available, they are: later hits skip the held-back
        // log (a list and a closure per hit) and raylib's messages reach the log as they come.
        if (_answered)
        {
            Raylib.SetGamepadVibration(pad, HeavyMotor, LightMotor, seconds);
            return;
        }
        var said = RaylibLog.Quietly(() => Raylib.SetGamepadVibration(pad, HeavyMotor, LightMotor, seconds));
        foreach (var message in said)
        {
            if (message.Text.Contains("not available", StringComparison.OrdinalIgnoreCase))
            {
                _unavailable = true;
                Log.Info("This build's window library cannot run a gamepad's motors, so a hit shakes the arrow row only.");
                return;
            }
            RaylibLog.Pass(message);
        }
        _answered = true;
    }
}
