using Glenspire.Framework.Managers;

namespace Glenspire.Controls;

/// <summary>
/// The player skills. This form answers what the play modes ask when they end: ending the running skills, of which
/// there are none yet; casting, cooldowns and the skill views come with the player skill rules.
/// </summary>
[KVOrder(14)]
public class SkillManager : PZManager
{
    /// <summary>Ends every running player skill.</summary>
    public static void EndSkills()
    {
    }

    protected override void OnInit(KVManagerParam param)
    {
    }

    protected override void UpdateManager()
    {
    }
}
