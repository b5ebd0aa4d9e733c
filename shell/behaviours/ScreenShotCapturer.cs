/// <summary>A marker behaviour that scenes may carry; screenshots are the host's job (F12).</summary>
public sealed class ScreenShotCapturer : Behaviour;
