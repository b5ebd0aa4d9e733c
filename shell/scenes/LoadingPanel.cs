/// <summary>A loading bar of three segments and one overall image, driven by <see cref="fill"/> from 0 to 3.</summary>
public sealed class LoadingPanel : Behaviour
{
    /// <summary>Shows the whole progress, <see cref="fill"/> / 3.</summary>
    public Image? load;

    public Image? load1;
    public Image? load2;
    public Image? load3;

    /// <summary>How many of the three segments are full.</summary>
    public float fill;

    protected override void OnStarted()
    {
        fill = 0;
        load!.fillAmount = 0;
        load1!.fillAmount = 0;
        load2!.fillAmount = 0;
        load3!.fillAmount = 0;
    }

    protected override void OnPhysicsStep()
    {
        // Each band writes only the segment it is filling and the ones before it, so a bar never moves back.
        if (fill <= 1)
            load1!.fillAmount = fill;
        else if (fill <= 2)
        {
            load1!.fillAmount = 1;
            load2!.fillAmount = fill - 1;
        }
        else if (fill <= 3)
        {
            load1!.fillAmount = 1;
            load2!.fillAmount = 1;
            load3!.fillAmount = fill - 2;
        }
        else
            return;
        load!.fillAmount = fill / 3;
    }
}
