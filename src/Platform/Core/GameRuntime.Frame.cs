namespace Touchline.Platform;

/// <summary>The frame: its phases in order, then a requested scene load and destroyed objects.</summary>
public sealed partial class GameRuntime
{
    // ---- the frame ----------------------------------------------------------------------

    /// <summary>
    /// One frame: input; due Start calls; fixed steps; Update; timed sequences and delayed calls;
    /// animation; LateUpdate; GUI pass; draw; then a requested scene load and destroyed objects.
    /// </summary>
    public void RunFrame(float realSeconds, IFrameRenderer? renderer = null)
    {
        if (InFrame) throw new InvalidOperationException("RunFrame was called from inside a frame.");
        InFrame = true;
        try { RunFrameCore(realSeconds, renderer); }
        finally { InFrame = false; }
    }

    /// <summary>Whether a frame is running now (a scene cannot be replaced at once from inside one).</summary>
    public bool InFrame { get; private set; }

    /// <summary>Whether this frame will be drawn: work that only feeds the picture can wait when it is not.</summary>
    public bool FrameIsDrawn { get; private set; }

    private void RunFrameCore(float realSeconds, IFrameRenderer? renderer)
    {
        FrameIsDrawn = renderer != null;
        int steps = Time.BeginFrame(realSeconds);
        Input.BeginFrame(Screen);
        Audio.BeginFrame();
        RunPhase(Phase.PreFrame);
        RunStarts();
        for (int s = 0; s < steps; s++)
        {
            Time.InFixedStep = true;
            Time.AdvanceFixedStep();
            try
            {
                RunPhase(Phase.FixedUpdate);
                Physics.Step(GameTime.FixedStep);
            }
            finally
            {
                Time.InFixedStep = false;
            }
        }
        RunPhase(Phase.Update);
        Sequences.ResumeDue();
        Scheduler.RunDue();
        RunPhase(Phase.Animate);
        RunPhase(Phase.LateUpdate);
        Gui.BeginPass();
        RunPhase(Phase.OnGUI);
        Gui.EndPass();
        renderer?.Draw(this);
        Audio.EndFrame();
        EndFrame();
    }

    private void RunStarts()
    {
        // Index loop: a Start may add components whose Start then also runs this frame.
        for (int i = 0; i < startQueue.Count; i++)
        {
            var c = startQueue[i];
            if (c.IsDestroyed || c.Started) { c.StartQueued = false; continue; }
            if (!c.IsActiveAndEnabled)
            {
                // Not enabled any more: wait for the next enable.
                c.StartQueued = false;
                continue;
            }
            c.Started = true;
            c.StartQueued = false;
            RunGuarded(c, static x => x.Start());
        }
        startQueue.Clear();
    }

    private void RunPhase(Phase phase)
    {
        var list = phaseLists[(int)phase];
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (!c.RunsUpdates) continue;
            try
            {
                switch (phase)
                {
                    case Phase.PreFrame: c.PreFrame(); break;
                    case Phase.FixedUpdate: c.FixedUpdate(); break;
                    case Phase.Update: c.Update(); break;
                    case Phase.Animate: c.Animate(); break;
                    case Phase.LateUpdate: c.LateUpdate(); break;
                    case Phase.OnGUI: c.OnGUI(); break;
                }
            }
            catch (Exception ex) { ReportFault(c, ex); }
        }
    }

    private void EndFrame() => ApplyPendingLoadNow();

    internal void ApplyPendingLoadNow()
    {
        RemoveDestroyed();
        if (Scenes.TryTakePendingLoad(out var sceneName))
        {
            foreach (var o in objects)
                if (!o.Transform.Root.GameObject.SurvivesSceneLoads && !o.DestroyRequested) Destroy(o);
            RemoveDestroyed();
            Scenes.Build(sceneName);
        }
    }
}
