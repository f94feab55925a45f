using System.Numerics;

namespace Blastline.Engine.Raylib;

/// <summary>
/// The world's draw lists gathered on a helper thread while the window's thread sends the sun's
/// view: with a crowd, the gathering is milliseconds of our own work that would otherwise wait
/// for the driver or keep it waiting. The helper makes nothing on the card and changes nothing
/// but the world's list; what it cannot do (a texture not yet uploaded, scenery not yet baked)
/// marks the list missed, and the window's thread gathers it again itself.
/// </summary>
public sealed partial class WorldRenderer
{
    Thread? helper;
    SemaphoreSlim? helperGo, helperDone;
    bool helperBusy, helperStopping;
    Exception? helperFault;
    GameEngine? aheadEngine;
    Cull aheadCull;
    int aheadWidth, aheadHeight;
    long aheadFrame;

    /// <summary>Starts gathering the world's list for the frame about to be drawn at this size.</summary>
    void GatherAhead(GameEngine engine, Camera cam, int width, int height)
    {
        if (helper == null)
        {
            helperGo = new SemaphoreSlim(0);
            helperDone = new SemaphoreSlim(0);
            helper = new Thread(HelperLoop) { IsBackground = true, Name = "world gathering" };
            helper.Start();
        }
        ReadyForHelper(engine);
        aheadEngine = engine;
        aheadCull = WorldCull(cam, width, height);
        aheadWidth = width;
        aheadHeight = height;
        aheadFrame = frame + 1;
        worldList.OffMain = true;
        helperBusy = true;
        helperGo!.Release();
    }

    /// <summary>
    /// What the gathering reads and would otherwise work out on first reading, worked out here
    /// beforehand: the renderers' places and the batches' merged meshes.
    /// </summary>
    void ReadyForHelper(GameEngine engine)
    {
        var list = engine.Renderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r.Visible && r.DrawPrimitive && !r.DrawnByBatch) _ = r.Transform.LocalToWorld;
        }
        var batches = engine.StaticBatches;
        for (int i = 0; i < batches.Count; i++)
        {
            var batch = batches[i];
            _ = batch.Transform.LocalToWorld;
            MeshesOf(batch);
        }
    }

    void HelperLoop()
    {
        while (true)
        {
            helperGo!.Wait();
            if (helperStopping) return;
            try
            {
                Gather(worldList, aheadEngine!, aheadCull, aheadFrame);
                PrepareRuns(worldList);
            }
            catch (Exception e)
            {
                helperFault = e;
            }
            finally
            {
                helperDone!.Release();
            }
        }
    }

    /// <summary>Waits for the helper if it is gathering.</summary>
    void JoinHelper()
    {
        if (!helperBusy) return;
        helperDone!.Wait();
        helperBusy = false;
        worldList.OffMain = false;
        aheadEngine = null;
    }

    /// <summary>
    /// Whether the world's list was gathered ahead for this frame at this size, in full; the
    /// textures it met are marked in use, as a gathering here would have marked them.
    /// </summary>
    bool TakeAhead(int width, int height)
    {
        if (!helperBusy) return false;
        JoinHelper();
        var fault = helperFault;
        helperFault = null;
        // A fault is met again, and so thrown, in the gathering here; one that is not was the helper's alone.
        if (fault != null) Log.Error("world: gathering beside the sun's view failed (" + fault.GetType().Name + ": " + fault.Message + "); gathering here");
        bool whole = fault == null && !worldList.Missed && width == aheadWidth && height == aheadHeight && aheadFrame == frame;
        if (whole)
            for (int i = 0; i < worldList.MetCount; i++) textures.Touch(worldList.Met[i]);
        return whole;
    }

    void StopHelper()
    {
        if (helper == null) return;
        JoinHelper();
        helperStopping = true;
        helperGo!.Release();
        helper.Join();
        helper = null;
        helperGo.Dispose();
        helperDone!.Dispose();
    }
}
