namespace Tunara.Platform;

/// <summary>The gamepads' motors, as a window offers them: which pads are connected, and a timed rumble of one.</summary>
public interface IPadRumble
{
    /// <summary>Whether gamepad <paramref name="pad"/> (0 to <see cref="Haptics.Pads"/> − 1) is connected now.</summary>
    bool IsConnected(int pad);

    /// <summary>Runs the motors of a connected pad for <paramref name="seconds"/>.</summary>
    void Rumble(int pad, float seconds);
}
