namespace Glenspire.Shell;

public partial class PZGame
{
    /// <summary>The end of every player update: the steps the features registered (the in-app store starts or reprices).</summary>
    partial void InitializePurchasing()
    {
        foreach (var step in GameHooks.Of(Runtime).PlayerUpdatedSteps)
            step();
    }

    /// <summary>The options' restore: what the in-app store registered.</summary>
    partial void RestorePurchases()
    {
        foreach (var restore in GameHooks.Of(Runtime).PurchaseRestorers)
            restore();
    }
}
