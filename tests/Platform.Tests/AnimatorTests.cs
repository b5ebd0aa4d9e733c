/*
 * Pins down how an Animator plays an AnimationGraph: timing, blends, parameters, triggers and what
 * each animated member returns to. Each test opens a TestWorld, loads a graph from JSON through
 * AnimationFixture, and steps the manual clock before reading the animator's state and the members
 * it wrote. A step is 1/64 s, and the first one enters the starting state at time 0, so n steps
 * from the start leave a state at (n - 1)/64 s. Such times are exact in binary, which lets many
 * checks compare floats without a tolerance.
 */
using System.Numerics;

namespace Tunara.Platform.Tests;

public class AnimatorTests
{
    [Fact]
    public void Exit_time_and_blend_follow_the_manual_clock()
    {
        using var w = new TestWorld();
        var graph = AnimationFixture.Graph(w, """
            { "states": [
                { "name": "A", "clip": { "length": 1, "curves": [ { "component": "AnimTarget", "member": "fillAmount", "keys": [ { "t": 0, "value": 0 } ] } ] } },
                { "name": "B", "clip": { "length": 1, "curves": [ { "component": "AnimTarget", "member": "fillAmount", "keys": [ { "t": 0, "value": 1 } ] } ] } } ],
              "transitions": [ { "from": "A", "to": "B", "hasExitTime": true, "exitTime": 1, "duration": 0.25 } ] }
            """);
        var animator = AnimationFixture.Animated(graph, out var obj);
        var target = obj.GetComponent<AnimTarget>()!;

        // The first step stands at time 0, so 64 steps reach 63/64 and the exit time of 1 is still
        // one frame away.
        w.Step(64);
        Assert.Equal("A", animator.CurrentState);
        Assert.Equal(63f / 64, animator.NormalizedTime);

        // Time 1 meets the exit time. CurrentState names the target as soon as the blend starts,
        // while the blend's weight is still 0, so the member keeps A's value.
        w.Step();
        Assert.Equal("B", animator.CurrentState);
        Assert.True(animator.IsInTransition);
        Assert.Equal(0f, target.fillAmount);

        // 8 steps are 0.125 s, half of the 0.25 s blend from 0 to 1; the next 8 complete it.
        w.Step(8);
        Assert.Equal(0.5f, target.fillAmount, 5);
        w.Step(8);
        Assert.False(animator.IsInTransition);
        Assert.Equal(1f, target.fillAmount);
    }

    [Fact]
    public void A_blend_interrupted_midway_fades_on_from_where_it_stood()
    {
        using var w = new TestWorld();
        var graph = AnimationFixture.Graph(w, """
            { "parameters": [ { "name": "Go", "kind": "int" } ],
              "states": [
                { "name": "Zero" },
                { "name": "One", "clip": { "curves": [ { "component": "AnimTarget", "member": "fillAmount", "keys": [ { "t": 0, "value": 1 } ] } ] } } ],
              "transitions": [
                { "from": "any", "to": "One", "conditions": [ { "param": "Go", "mode": "equals", "value": 1 } ], "duration": 0.5 },
                { "from": "any", "to": "Zero", "conditions": [ { "param": "Go", "mode": "equals", "value": 0 } ], "duration": 0.5 } ] }
            """);
        var animator = AnimationFixture.Animated(graph, out var obj);
        var target = obj.GetComponent<AnimTarget>()!;
        // Go starts at 0, so the graph settles in Zero before the first change. Zero has no clip
        // and leaves fillAmount at its own value, 0.
        w.Step();
        animator.SetInteger("Go", 1);
        w.Step();
        Assert.Equal("One", animator.CurrentState);
        Assert.Equal(0f, target.fillAmount);
        // One step is 1/64 s of a 0.5 s blend, which is 1/32 of the way; 15 more make 16/32.
        w.Step();
        Assert.Equal(1f / 32, target.fillAmount, 5);
        w.Step(15);
        Assert.Equal(0.5f, target.fillAmount, 5);

        // The interrupting frame still advances the running blend before it is frozen as the new start.
        animator.SetInteger("Go", 0);
        // The value moves from 16/32 to 17/32 in this frame although the state is already Zero.
        w.Step();
        Assert.Equal("Zero", animator.CurrentState);
        Assert.Equal(17f / 32, target.fillAmount, 5);
        // 16 steps are half of the new blend, so the frozen 17/32 has fallen halfway to 0, to
        // 17/64.
        w.Step(16);
        Assert.Equal(17f / 64, target.fillAmount, 5);
    }

    /// <summary>
    /// One state for each code of Check, reachable from any other. The transitions have no
    /// duration, so a change shows in full within one step, and their conditions exclude each other
    /// because Check holds a single value. The curves reach the child named "label" by path, and
    /// Rest has no clip, so it gives the label its own colour back.
    /// </summary>
    private const string Result = """
        { "parameters": [ { "name": "Check", "kind": "int" } ],
          "clips": {
            "good": { "curves": [ { "path": "label", "component": "AnimTarget", "member": "color", "keys": [ { "t": 0, "value": { "r": 0, "g": 1, "b": 0, "a": 1 } } ] } ] },
            "near": { "curves": [ { "path": "label", "component": "AnimTarget", "member": "color", "keys": [ { "t": 0, "value": { "r": 1, "g": 1, "b": 0, "a": 1 } } ] } ] },
            "miss": { "curves": [ { "path": "label", "component": "AnimTarget", "member": "color", "keys": [ { "t": 0, "value": { "r": 1, "g": 0, "b": 0, "a": 1 } } ] } ] }
          },
          "states": [ { "name": "Rest" }, { "name": "Good", "clip": "good" }, { "name": "Near", "clip": "near" }, { "name": "Miss", "clip": "miss" } ],
          "transitions": [
            { "from": "any", "to": "Good", "conditions": [ { "param": "Check", "mode": "equals", "value": 1 } ] },
            { "from": "any", "to": "Near", "conditions": [ { "param": "Check", "mode": "equals", "value": 2 } ] },
            { "from": "any", "to": "Miss", "conditions": [ { "param": "Check", "mode": "equals", "value": 3 } ] },
            { "from": "any", "to": "Rest", "conditions": [ { "param": "Check", "mode": "equals", "value": 0 } ] } ] }
        """;

    [Theory]
    [InlineData(1, "Good", 0f, 1f, 0f)]
    [InlineData(2, "Near", 1f, 1f, 0f)]
    [InlineData(3, "Miss", 1f, 0f, 0f)]
    public void Each_judgement_code_has_its_state_and_zero_goes_back_to_rest(int code, string state, float r, float g, float b)
    {
        using var w = new TestWorld();
        var graph = AnimationFixture.Graph(w, Result);
        var animator = AnimationFixture.Animated(graph, out var obj, "result");
        var label = new SceneObject("label");
        label.Transform.SetParent(obj.Transform);
        var text = label.AddComponent<AnimTarget>();
        // An invisible white differs from all three judgement colours in its alpha, so a return to
        // rest cannot be mistaken for a colour left behind.
        text.color = new Color(1, 1, 1, 0);

        // Starts from another judgement, so the tested code is entered straight from there and not
        // from Rest: code 1 comes from Near, codes 2 and 3 from Good.
        animator.SetInteger("Check", code == 1 ? 2 : 1);
        w.Step();
        animator.SetInteger("Check", code);
        w.Step();
        Assert.Equal(state, animator.CurrentState);
        Assert.Equal(new Color(r, g, b, 1), text.color);
        Assert.Equal(code, animator.GetInteger("Check"));

        // The condition for the current state stays true all this time, and the state must hold
        // without moving on.
        w.Run(0.5f);
        Assert.Equal(state, animator.CurrentState);
        // Leaving for Rest restores the colour the label had before any clip wrote to it.
        animator.SetInteger("Check", 0);
        w.Step();
        Assert.Equal("Rest", animator.CurrentState);
        Assert.Equal(new Color(1, 1, 1, 0), text.color);
    }

    [Fact]
    public void An_unknown_parameter_warns_once_per_animator_and_changes_nothing()
    {
        using var w = new TestWorld();
        var graph = AnimationFixture.Graph(w, """
            { "parameters": [ { "name": "Pass", "kind": "bool" } ], "states": [ { "name": "Idle" }, { "name": "Pass" } ],
              "transitions": [ { "from": "Idle", "to": "Pass", "conditions": [ { "param": "Pass", "mode": "if" } ] } ] }
            """);
        var first = AnimationFixture.Animated(graph, out _);
        var second = AnimationFixture.Animated(graph, out _);

        // The misspelt name is used on purpose. Repeating the call must not repeat the warning.
        first.SetBool("Pas", true);
        first.SetBool("Pas", true);
        // Reading an unknown parameter gives 0 and adds no further warning on this animator.
        Assert.Equal(0, first.GetInteger("Pas"));
        second.SetTrigger("Pas");
        // This name exists but is a bool, so the call is refused with a warning of its own kind,
        // again only once.
        first.SetInteger("Pass", 1);
        first.SetInteger("Pass", 1);
        w.Step();

        // The two equal lines come from the two animators, each of which keeps its own record of
        // what it has warned about.
        Assert.Equal(
            ["Parameter 'Pas' does not exist.", "Parameter 'Pas' does not exist.", "Parameter 'Pass' is of kind bool, not int."],
            w.Log.Of(LogLevel.Warning));
        // The refused integer did not turn into true, so the transition out of Idle never fired.
        Assert.False(first.GetBool("Pass"));
        Assert.Equal("Idle", first.CurrentState);
    }

    [Fact]
    public void Position_curves_move_around_the_bound_position_while_scale_is_absolute_unless_relative()
    {
        using var w = new TestWorld();
        var graph = AnimationFixture.Graph(w, """
            { "states": [ { "name": "Pop", "clip": { "length": 0.5, "curves": [
                { "component": "Transform", "member": "LocalPosition.y", "keys": [ { "t": 0, "value": 0 }, { "t": 0.5, "value": 1 } ] },
                { "component": "Transform", "member": "LocalScale", "keys": [ { "t": 0, "value": { "x": 2, "y": 2, "z": 1 } } ] },
                { "component": "AnimTarget", "member": "fillAmount", "relative": true, "keys": [ { "t": 0, "value": 0.25 } ] },
                { "component": "AnimTarget", "member": "Size.x", "keys": [ { "t": 0, "value": 7 } ] } ] } } ] }
            """);
        var animator = AnimationFixture.Animated(graph, out var button);
        // Set before the first step, so these are the values the curves are bound to.
        button.Transform.LocalPosition = new Vector3(3, 5, 1);
        button.Transform.LocalScale = new Vector3(3, 3, 3);
        var target = button.GetComponent<AnimTarget>()!;
        target.fillAmount = 0.5f;
        target.Size = new Vector2(1, 2);

        // 17 steps stand at 16/64 = 0.25 s, halfway through the position curve, so y is 5 + 0.5.
        // Scale takes the key's value in place of 3, the relative fillAmount is 0.5 + 0.25, and
        // Size.x becomes 7 while Size.y, which has no curve, stays 2.
        w.Step(17);
        Assert.Equal(new Vector3(3, 5.5f, 1), button.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 1), button.Transform.LocalScale);
        Assert.Equal(0.75f, target.fillAmount);
        Assert.Equal(new Vector2(7, 2), target.Size);

        // The state does not loop, so past its 0.5 s it holds the last key: 5 + 1 = 6.
        w.Run(1);
        Assert.Equal(new Vector3(3, 6, 1), button.Transform.LocalPosition);
    }

    [Fact]
    public void A_member_moved_by_someone_else_at_rest_pops_around_its_new_place()
    {
        using var w = new TestWorld();
        var graph = AnimationFixture.Graph(w, """
            { "parameters": [ { "name": "Pass", "kind": "bool" } ],
              "states": [ { "name": "Idle" }, { "name": "Pop", "clip": { "curves": [
                  { "component": "Transform", "member": "LocalPosition", "keys": [ { "t": 0, "value": { "x": 0, "y": 0.5, "z": 0 } } ] },
                  { "path": "glow", "member": "active", "keys": [ { "t": 0, "value": true } ] } ] } } ],
              "transitions": [
                { "from": "Idle", "to": "Pop", "conditions": [ { "param": "Pass", "mode": "if" } ] },
                { "from": "Pop", "to": "Idle", "conditions": [ { "param": "Pass", "mode": "ifNot" } ] } ] }
            """);
        var animator = AnimationFixture.Animated(graph, out var button);
        var glow = new SceneObject("glow");
        glow.Transform.SetParent(button.Transform);
        w.Step();

        // Idle has no clip, so changes made by other code during it must stand and not be put back
        // by the next step.
        button.Transform.LocalPosition = new Vector3(4, 2, 0);
        glow.SetActive(false);
        w.Step();
        Assert.Equal(new Vector3(4, 2, 0), button.Transform.LocalPosition);

        // The offset of 0.5 is added to the new y of 2, not to the position at the first step. The
        // active flag is absolute, so the clip turns the glow on.
        animator.SetBool("Pass", true);
        w.Step();
        Assert.Equal(new Vector3(4, 2.5f, 0), button.Transform.LocalPosition);
        Assert.True(glow.ActiveSelf);
        // Leaving Pop gives back the values found at rest, the moved position and the inactive
        // glow.
        animator.SetBool("Pass", false);
        w.Step();
        Assert.Equal(new Vector3(4, 2, 0), button.Transform.LocalPosition);
        Assert.False(glow.ActiveSelf);
    }

    [Fact]
    public void A_trigger_is_consumed_only_by_the_transition_that_uses_it()
    {
        using var w = new TestWorld();
        var graph = AnimationFixture.Graph(w, """
            { "parameters": [ { "name": "Hit", "kind": "trigger" } ],
              "states": [ { "name": "Idle" }, { "name": "Hit", "clip": { "length": 0.25, "curves": [] } } ],
              "transitions": [
                { "from": "Idle", "to": "Hit", "conditions": [ { "param": "Hit", "mode": "if" } ] },
                { "from": "Hit", "to": "Idle", "hasExitTime": true, "exitTime": 1 } ] }
            """);
        var animator = AnimationFixture.Animated(graph, out _);
        // For a trigger, GetBool tells whether it is still pending; the transition that used it
        // has cleared it.
        animator.SetTrigger("Hit");
        w.Step();
        Assert.Equal("Hit", animator.CurrentState);
        Assert.False(animator.GetBool("Hit"));

        // No transition out of Hit asks for the trigger, so it waits. 16 steps are the clip's 0.25
        // s and lead back to Idle by exit time.
        animator.SetTrigger("Hit");
        w.Step(16);
        Assert.Equal("Idle", animator.CurrentState);
        Assert.True(animator.GetBool("Hit"));
        // The waiting trigger fires only now, one step after the return to Idle, so a single step
        // does not take both transitions.
        w.Step();
        Assert.Equal("Hit", animator.CurrentState);
        Assert.False(animator.GetBool("Hit"));

        // Hit was entered in the last step, so 16 steps end it and the 17th is spent in Idle. Had
        // the reset left the trigger pending, that last step would have gone back to Hit.
        animator.SetTrigger("Hit");
        animator.ResetTrigger("Hit");
        w.Step(17);
        Assert.Equal("Idle", animator.CurrentState);
    }

    [Fact]
    public void Time_scale_zero_freezes_the_animator_and_speed_scales_it()
    {
        using var w = new TestWorld();
        var graph = AnimationFixture.Graph(w, """
            { "parameters": [ { "name": "Stop", "kind": "bool" } ],
              "states": [ { "name": "Dance", "loop": true, "clip": { "length": 1, "curves": [] } }, { "name": "Still" } ],
              "transitions": [ { "from": "Dance", "to": "Still", "conditions": [ { "param": "Stop", "mode": "if" } ] } ] }
            """);
        var animator = AnimationFixture.Animated(graph, out _, "boy");
        w.Step(17);
        Assert.Equal(0.25f, animator.NormalizedTime);

        // With no scaled time passing, transitions are not taken either: Stop is true for 64 steps
        // and Dance still goes on.
        Time.Scale = 0;
        animator.SetBool("Stop", true);
        w.Step(64);
        Assert.Equal("Dance", animator.CurrentState);
        Assert.Equal(0.25f, animator.NormalizedTime);

        Time.Scale = 1;
        // Withdrawn before the next step, which would otherwise go to Still.
        animator.SetBool("Stop", false);
        animator.speed = 2;
        // 8 steps at double speed are 16/64 s, which takes the time from 0.25 to 0.5.
        w.Step(8);
        Assert.Equal(0.5f, animator.NormalizedTime);

        // One on real time plays on while the game stands still.
        Time.Scale = 0;
        animator.speed = 1;
        animator.unscaledTime = true;
        // 16 steps of real time add 0.25 although the time scale is 0.
        w.Step(16);
        Assert.Equal(0.75f, animator.NormalizedTime);
    }

    [Fact]
    public void Sprites_and_the_active_flag_step_from_key_to_key()
    {
        using var w = new TestWorld();
        AnimationFixture.WritePng(w, "sprites/a");
        AnimationFixture.WritePng(w, "sprites/b");
        var graph = AnimationFixture.Graph(w, """
            { "states": [ { "name": "Flip", "loop": true, "clip": { "length": 0.5, "curves": [
                { "component": "AnimTarget", "member": "sprite", "keys": [ { "t": 0, "value": { "asset": "sprites/a" } }, { "t": 0.25, "value": { "asset": "sprites/b" } } ] },
                { "path": "spark", "member": "active", "keys": [ { "t": 0, "value": false }, { "t": 0.25, "value": true } ] } ] } } ] }
            """);
        AnimationFixture.Animated(graph, out var obj);
        var spark = new SceneObject("spark");
        spark.Transform.SetParent(obj.Transform);
        var target = obj.GetComponent<AnimTarget>()!;
        // Loading the same path again gives the very object the graph's keys refer to, which is
        // why Assert.Same can be used below.
        var a = Resources.Load<Sprite>("sprites/a");
        var b = Resources.Load<Sprite>("sprites/b");

        // 16 steps stand at 15/64 s, one frame short of the key at 0.25 s. Values without an
        // in-between hold the earlier key until the next is reached, and the 17th step reaches it.
        w.Step(16);
        Assert.Same(a, target.sprite);
        Assert.False(spark.ActiveSelf);
        w.Step();
        Assert.Same(b, target.sprite);
        Assert.True(spark.ActiveSelf);
        // 16 more steps arrive at 0.5 s, where the loop wraps to time 0 and the first keys apply
        // again.
        w.Step(16);
        Assert.Same(a, target.sprite);
        Assert.False(spark.ActiveSelf);
    }

    [Fact]
    public void Without_a_graph_an_animator_does_nothing()
    {
        using var w = new TestWorld();
        var obj = new SceneObject("plain");
        var animator = obj.AddComponent<Animator>();
        // With no graph there is no list of parameters to check against, so this call is silent,
        // unlike an unknown name on an animator that has one.
        animator.SetBool("Pass", true);
        w.Step(3);
        Assert.Null(animator.CurrentState);
        Assert.Empty(w.Log.Lines);
    }

    [Fact]
    public void A_state_without_a_clip_rests_every_channel_whatever_graphs_were_read_after_it()
    {
        using var w = new TestWorld();
        var wide = AnimationFixture.Graph(w, """
            { "parameters": [ { "name": "Go", "kind": "bool" } ],
              "states": [ { "name": "Rest" },
                { "name": "Go", "clip": { "curves": [
                  { "component": "AnimTarget", "member": "fillAmount", "keys": [ { "t": 0, "value": 1 } ] },
                  { "component": "AnimTarget", "member": "color.a", "keys": [ { "t": 0, "value": 0 } ] } ] } } ],
              "transitions": [ { "from": "any", "to": "Go", "conditions": [ { "param": "Go", "mode": "if" } ] },
                               { "from": "any", "to": "Rest", "conditions": [ { "param": "Go", "mode": "ifNot" } ] } ] }
            """, "animations/wide");
        // Loaded only for its effect, hence the unused result. It animates one channel where the
        // first graph has two, so a channel list shared between graphs would leave Rest without
        // color.a.
        AnimationFixture.Graph(w, """
            { "states": [ { "name": "Idle" },
                { "name": "Other", "clip": { "curves": [ { "component": "AnimTarget", "member": "fillAmount", "keys": [ { "t": 0, "value": 1 } ] } ] } } ] }
            """, "animations/narrow");
        var animator = AnimationFixture.Animated(wide, out var obj);
        var target = obj.GetComponent<AnimTarget>()!;
        animator.SetBool("Go", true);
        w.Step();
        animator.SetBool("Go", false);
        w.Step();
        Assert.Equal("Rest", animator.CurrentState);
        // Both channels return to the component's own values: fillAmount's default of 0 and the
        // alpha of Color.White.
        Assert.Equal(0f, target.fillAmount);
        Assert.Equal(1f, target.color.a);
        Assert.Empty(w.Log.Of(LogLevel.Error));
    }
}
