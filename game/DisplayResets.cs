using System.Collections;
using Tunara.Platform;

/// <summary>
/// Puts the lanes' displays back after a pass or a miss has shown on them: a lane's "Pass" after 1 s, its
/// "Miss" and its result's "Check" after 0.5 s, each on its own, as a routine that waited that long would
/// (at the routine pass of the first frame whose scaled time has reached it). One routine of the controller
/// serves every lane, so a tap starts nothing.
/// </summary>
internal sealed class DisplayResets
{
    private enum What : byte { PassOff, MissOff, CheckOff }

    // The engine's routines count a wait as over this close to its end.
    private const double Epsilon = 1e-5;

    private readonly List<(Animator Animator, What What, double Due)> _due = [];
    private Routine? _runner;

    /// <summary>Resets waiting (for tests).</summary>
    public int Waiting => _due.Count;

    public void PassOff(Behaviour host, Animator lane, float after) => Add(host, lane, What.PassOff, after);

    public void MissOff(Behaviour host, Animator lane, float after) => Add(host, lane, What.MissOff, after);

    public void CheckOff(Behaviour host, Animator result, float after) => Add(host, result, What.CheckOff, after);

    private void Add(Behaviour host, Animator animator, What what, float after)
    {
        _due.Add((animator, what, Time.ScaledSeconds + after));
        // Started with the first reset, and again should the host's routines have ended (its object deactivated).
        if (_runner is null || _runner.IsDone)
            _runner = host.StartRoutine(Run());
    }

    private IEnumerator Run()
    {
        while (true)
        {
            yield return null;
            Apply();
        }
    }

    private void Apply()
    {
        double now = Time.ScaledSeconds + Epsilon;
        int kept = 0;
        for (int i = 0; i < _due.Count; i++)
        {
            var d = _due[i];
            if (now < d.Due)
            {
                _due[kept++] = d;
                continue;
            }
            if (!d.Animator.IsAlive())
                continue;
            switch (d.What)
            {
                case What.PassOff: d.Animator.SetBool("Pass", false); break;
                case What.MissOff: d.Animator.SetBool("Miss", false); break;
                default: d.Animator.SetInteger("Check", 0); break;
            }
        }
        _due.RemoveRange(kept, _due.Count - kept);
    }
}
