using Glenspire.Engine;
using Glenspire.Engine.Objects;

namespace Glenspire.Framework.Resources;

public sealed partial class KVAssetBundleManager : Component
{
    private static GameObject? _runner;

    /// <summary>Polls the requests in flight and reports the end, once per frame.</summary>
    protected override void OnFrame() => Step((int)Time.FrameCount);

    /// <summary>Creates the object "KVAssetBundleManager" (kept across scene loads) whose component steps loading every frame.</summary>
    private static void CreateRunner()
    {
        var runtime = GameRuntime.CurrentOrNull;
        if (runtime is null || _runner is { IsDestroyed: false, IsDestroyPending: false })
        {
            return;
        }

        _runner = runtime.CreateObject("KVAssetBundleManager");
        _runner.KeepAcrossSceneLoads = true;
        _runner.AddComponent<KVAssetBundleManager>();
    }

    private static void ResetRunner()
    {
        if (_runner is { IsDestroyed: false })
        {
            _runner.Destroy();
        }

        _runner = null;
    }
}
