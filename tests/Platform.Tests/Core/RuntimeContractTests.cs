/*
 * Pins the order in which the runtime calls components and resumes tasks inside a frame. Recorders
 * write to one shared journal; a test builds a scene, steps the host through Frame and compares
 * the lines it returns. Within a frame the order is focus changes, Start, Update, waiting tasks,
 * LateUpdate, and last the tasks waiting for the end of the frame. Frame empties the journal
 * before it steps, so lines written by a load, a StartTask or a Destroy have to be checked before
 * the next Frame call.
 */
using System.Collections;
using Dating.Platform.Testing;

namespace Dating.Platform.Tests.Core;

public sealed class RuntimeContractTests : IDisposable
{
    /// <summary>
    /// A null wait resumes in the next frame, between Update and LateUpdate. The field is typed
    /// object so that Steps("null", Next) passes an array holding one null; a bare null literal
    /// would become the params array itself, and waits.Length would throw.
    /// </summary>
    private static readonly object? Next = null;
    private readonly TestHost host = new();
    /// <summary>
    /// The test and the recorders hold the same list, and xUnit builds a new instance of the class
    /// for each test, so lines do not carry over. Empty it with Clear; assigning a new list to
    /// Recorder.Journal would leave this field on the old one.
    /// </summary>
    private readonly List<string> journal = Recorder.Journal = [];

    public void Dispose() => host.Dispose();

    /// <summary>Names the object and puts a recorder on it; the name tags its journal lines.</summary>
    private static Recorder Add(ScreenObject o, string name)
    {
        o.Name = name;
        return o.AddComponent<Recorder>();
    }

    /// <summary>
    /// Returns a copy, so a result kept by the caller survives the Clear of a later call.
    /// </summary>
    private List<string> Frame(int frames = 1)
    {
        journal.Clear();
        host.Step(frames);
        return [.. journal];
    }

    /// <summary>A scene whose recorders are attached before it loads, so Awake comes with the load.</summary>
    private Scene Scene(string name, Action<Scene> more)
    {
        host.Runtime.Scenes.AddToBuild(name, more);
        return host.Load(name);
    }

    [Fact]
    public void Awake_for_all_before_any_Start_and_Start_before_the_first_Update_then_LateUpdate_after_all()
    {
        Scene("main", s =>
        {
            var root = s.CreateRoot("root");
            Add(root, "a");
            Add(root.AddChild("child"), "b");
            Add(s.CreateRoot("second"), "c");
        });
        // Awake goes depth first: the child "b" comes before the second root "c".
        Assert.Equal(["a.Awake", "b.Awake", "c.Awake"], journal);
        Assert.Equal(
            ["a.Start", "b.Start", "c.Start", "a.Update", "b.Update", "c.Update", "a.LateUpdate", "b.LateUpdate", "c.LateUpdate"],
            Frame());
        Assert.Equal(["a.Update", "b.Update", "c.Update", "a.LateUpdate", "b.LateUpdate", "c.LateUpdate"], Frame());
    }

    [Fact]
    public void A_component_added_at_run_time_wakes_at_once_and_starts_before_its_first_Update()
    {
        var root = Scene("main", s => s.CreateRoot("root")).Roots[0];
        // Gets the scene past its first frame, so that "late" really joins a running scene.
        host.Step();
        Add(root, "late");
        Assert.Equal(["late.Awake"], journal);
        Assert.Equal(["late.Start", "late.Update", "late.LateUpdate"], Frame());
    }

    [Fact]
    public void Hidden_objects_get_no_Update_and_start_only_once_shown()
    {
        ScreenObject parent = null!, own = null!;
        Scene("main", s =>
        {
            parent = s.CreateRoot("parent");
            parent.SetActive(false);
            Add(parent.AddChild("underHidden"), "u");
            own = s.CreateRoot("own");
            Add(own, "o");
        });
        // Hidden after the load but before the first frame, so "o" still has its Start to come. It
        // is delivered in the frame after own is shown again, just as for "u" under its hidden
        // parent.
        own.SetActive(false);
        Assert.Empty(Frame());
        parent.SetActive(true);
        Assert.Equal(["u.Start", "u.Update", "u.LateUpdate"], Frame());
        own.SetActive(true);
        parent.SetActive(false);
        Assert.Equal(["o.Start", "o.Update", "o.LateUpdate"], Frame());
        Assert.Single(parent.GetComponentsInChildren<Recorder>(includeHidden: true));
        Assert.Empty(parent.GetComponentsInChildren<Recorder>());
    }

    [Fact]
    public void Focus_changes_reach_components_at_the_start_of_the_next_frame()
    {
        Scene("main", s => Add(s.CreateRoot("r"), "a"));
        host.Step();
        // The Clear in Frame would wipe a line written during this call, so finding Focus(False)
        // in the result proves that the delivery happened in the step.
        host.Runtime.SetFocus(false);
        Assert.Equal(["a.Focus(False)", "a.Update", "a.LateUpdate"], Frame());
    }

    [Fact]
    public void Each_kind_of_wait_resumes_at_its_point_of_the_frame()
    {
        Recorder r = null!;
        Scene("main", s => r = Add(s.CreateRoot("r"), "x"));
        // Uses up x.Start, which would otherwise show in the first frame compared below.
        host.Step();
        host.FrameSeconds = 0.25;
        // With two null waits it ends in the second frame, which is when "task", waiting on it,
        // may go on. Its "other.0" line is dropped by the Clear below.
        var other = r.StartTask(r.Steps("other", Next, Next));
        host.Runtime.Scenes.AddToBuild("empty", _ => { });
        // The empty scene loads beside "main", so x goes on getting its calls.
        var load = host.Runtime.Scenes.LoadSceneAsync("empty");
        journal.Clear();

        // Starting a task runs it to its first wait within the call.
        r.StartTask(r.Steps("null", Next));
        r.StartTask(r.Steps("end", WaitForEndOfFrame.Instance));
        r.StartTask(r.Steps("secs", new WaitForSeconds(0.6f)));
        r.StartTask(r.Steps("task", other));
        r.StartTask(r.Steps("scene", load));
        Assert.Equal(["null.0", "end.0", "secs.0", "task.0", "scene.0"], journal);

        // Tasks due in the same pass resume in the order they were started: other, null, scene.
        // The end-of-frame wait comes after LateUpdate.
        Assert.Equal(
            ["x.Update", "other.1", "null.1", "scene.1", "x.LateUpdate", "end.1"],
            Frame());
        // A task waiting on another resumes in the pass in which that one ends.
        Assert.Equal(["x.Update", "other.2", "task.1", "x.LateUpdate"], Frame());
        // 0.6 s on frames of 0.25 s: the third frame.
        Assert.Equal(["x.Update", "secs.1", "x.LateUpdate"], Frame());
        Assert.Equal(0, r.RunningTaskCount);
    }

    [Fact]
    public void Nested_routines_run_inside_their_task_and_a_task_waiting_on_a_stopped_one_goes_on()
    {
        Recorder r = null!;
        Scene("main", s => r = Add(s.CreateRoot("r"), "x"));
        host.Step();
        IEnumerator Outer()
        {
            journal.Add("outer.0");
            // A yielded IEnumerator runs as part of the same task: "inner.0" is written within
            // StartTask, and when inner ends, outer goes on in that same pass without losing a
            // frame.
            yield return r.Steps("inner", Next);
            journal.Add("outer.1");
        }
        journal.Clear();
        var outer = r.StartTask(Outer());
        Assert.Equal(["outer.0", "inner.0"], journal);
        Assert.Equal(["x.Update", "inner.1", "outer.1", "x.LateUpdate"], Frame());
        Assert.True(outer.IsDone);

        var other = Add(host.Runtime.Scenes.Loaded[0].CreateRoot("y"), "y");
        // Three waits keep this task from ending by itself in the next frame, so the waiter can
        // resume there only because StopAllTasks marked it done.
        var waited = other.StartTask(other.Steps("long", Next, Next, Next));
        r.StartTask(r.Steps("waiter", waited));
        other.StopAllTasks();
        Assert.True(waited.IsDone);
        // y joined at run time, so this is its first frame; its Start line is beside the point and
        // is filtered out.
        Assert.Equal(["x.Update", "y.Update", "waiter.1", "x.LateUpdate", "y.LateUpdate"], Frame().Where(l => !l.EndsWith(".Start")));
    }

    [Fact]
    public void Stopped_tasks_and_tasks_of_destroyed_objects_never_resume()
    {
        Recorder a = null!, b = null!;
        Scene("main", s =>
        {
            a = Add(s.CreateRoot("a"), "a");
            b = Add(s.CreateRoot("b"), "b");
        });
        host.Step();
        a.StartTask(a.Steps("a1", Next, Next));
        // A wait of zero seconds would be due at the next frame, so the missing "a2.1" shows that
        // the stop took hold.
        a.StartTask(a.Steps("a2", new WaitForSeconds(0)));
        b.StartTask(b.Steps("b1", Next, Next));
        a.StopAllTasks();
        b.Owner.Destroy();
        Assert.Equal(0, a.RunningTaskCount);
        var frame = Frame();
        // The prefix "b" covers both the task b1 and the component's own Update lines. The
        // a.Update check shows that stopping tasks leaves their component running.
        Assert.DoesNotContain(frame, l => l.StartsWith("a1.") || l.StartsWith("a2.") || l.StartsWith("b"));
        Assert.Contains("a.Update", frame);
    }

    [Fact]
    public void An_exception_in_one_component_is_logged_and_the_frame_goes_on()
    {
        Recorder a = null!;
        Scene("main", s =>
        {
            a = Add(s.CreateRoot("a"), "a");
            Add(s.CreateRoot("b"), "b");
        });
        a.ThrowInUpdate = true;
        IEnumerator Failing()
        {
            // Waits once, so the throw happens in the frame's task pass and not inside StartTask.
            yield return null;
            throw new InvalidOperationException("task broke");
        }
        a.StartTask(Failing());
        a.StartTask(a.Steps("good", Next));
        Assert.Equal(["a.Start", "b.Start", "a.Update", "b.Update", "good.1", "a.LateUpdate", "b.LateUpdate"], Frame());
        // ToList fixes the errors at this point. The component throws again in the second Frame
        // below, which would otherwise add to the two counted here.
        var errors = host.Logged.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        Assert.Equal(2, errors.Count);
        Assert.Contains(errors, e => e.Contains("a broke") && e.Contains("'a'"));
        Assert.Contains(errors, e => e.Contains("task broke"));
        // A component that threw still gets its next Update, while the failed task is gone.
        Assert.Equal(["a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate"], Frame());
    }

    [Fact]
    public void A_destroyed_object_is_told_at_once_and_leaves_its_parent_at_the_end_of_the_frame()
    {
        ScreenObject parent = null!;
        Recorder killer = null!;
        Scene("main", s =>
        {
            parent = s.CreateRoot("parent");
            Add(parent.AddChild("doomed"), "d");
            Add(parent.AddChild("doomed").AddChild("grandchild"), "g");
            killer = Add(s.CreateRoot("x"), "killer");
        });
        host.Step();
        var doomed = parent.Children[0];
        var stillThere = -1;
        IEnumerator DestroyThenLook()
        {
            journal.Add("destroy");
            doomed.Destroy();
            // Index 1 is still valid because the child destroyed just before has not left the list
            // yet.
            parent.Children[1].Destroy();
            stillThere = parent.Children.Count;
            yield return WaitForEndOfFrame.Instance;
            journal.Add($"end of frame: {parent.Children.Count} children");
        }
        journal.Clear();
        killer.StartTask(DestroyThenLook());
        // All of this is written within StartTask, which runs the routine to its first wait;
        // destroying the second child also reaches the recorder on its grandchild.
        Assert.Equal(["destroy", "d.OnDestroy", "g.OnDestroy"], journal);
        Assert.Equal(2, stillThere);
        Assert.True(doomed.IsDestroyed);
        // End-of-frame tasks resume before destroyed children are detached, so the count is still
        // 2 here and drops to 0 by the time Frame returns.
        Assert.Equal(["killer.Update", "killer.LateUpdate", "end of frame: 2 children"], Frame());
        Assert.Empty(parent.Children);
        Assert.Null(doomed.Parent);
    }

    [Fact]
    public void Outside_a_running_scene_a_destroyed_object_leaves_at_once()
    {
        // The object belongs to no scene, so there is no end of frame at which a delayed removal
        // could happen.
        var loose = new ScreenObject("loose");
        var child = loose.AddChild("child");
        child.Destroy();
        Assert.Empty(loose.Children);
    }

    [Fact]
    public void An_action_for_when_shown_runs_once_after_the_host_shows_the_next_frame_and_not_before()
    {
        var runs = 0;
        host.Runtime.WhenShown(() => runs++);
        host.Step(3);
        Assert.Equal(0, runs);
        // The first call runs the action and drops it; the second would raise runs to 2 if the
        // action were kept.
        host.Runtime.FrameShown();
        host.Runtime.FrameShown();
        Assert.Equal(1, runs);
    }

    [Fact]
    public void A_task_waiting_for_a_shown_frame_waits_for_the_host_and_goes_on_at_once_without_one()
    {
        Recorder r = null!;
        Scene("main", s => r = Add(s.CreateRoot("r"), "x"));
        // As long as ShowsFrames is not turned on, this wait holds nothing up, so a run without a
        // window cannot hang on it.
        r.StartTask(r.Steps("headless", new WaitForFrameShown(host.Runtime)));
        Assert.Contains("headless.1", Frame());

        host.Runtime.ShowsFrames = true;
        r.StartTask(r.Steps("window", new WaitForFrameShown(host.Runtime)));
        Assert.DoesNotContain("window.1", Frame(3));
        // Releases the wait but does not resume the task: "window.1" is written during the next
        // step, after Frame has cleared the journal.
        host.Runtime.FrameShown();
        Assert.Contains("window.1", Frame());
    }
}
