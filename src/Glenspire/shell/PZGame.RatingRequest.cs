using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Shell;

public partial class PZGame
{
    /// <summary>
    /// The store-rating request at a stage start (the context is the session's "Stage"). Until the rating request is
    /// built nothing is asked, so session "RatingRequest" stays absent and the stage starts as usual.
    /// </summary>
    [KVCommand]
    public void RatingRequestShow(KVEntity context)
    {
    }
}
