using Glenspire.Engine;
using Glenspire.Engine.Objects;

namespace Glenspire.Framework.Resources;

public sealed partial class KVAssetBundleManager : Component
{
    /// <summary>Polls the requests in flight and reports the end, once per frame.</summary>
    protected override void OnFrame() => Step((int)Time.FrameCount);

    /// <summary>Creates the object "KVAssetBundleManager" (kept across scene loads) whose component steps loading every frame.</summary>
    private static void CreateRunner(GameRuntime runtime)
    {
        var state = runtime.State<BundleState>();
        if (state.Runner is { IsDestroyed: false, IsDestroyPending: false })
        {
            return;
        }

        var runner = runtime.CreateObject("KVAssetBundleManager");
        runner.KeepAcrossSceneLoads = true;
        runner.AddComponent<KVAssetBundleManager>();
        state.Runner = runner;
    }

    private static void ResetRunner()
    {
        var state = S;
        if (state.Runner is { IsDestroyed: false })
        {
            state.Runner.Destroy();
        }

        state.Runner = null;
    }
}
