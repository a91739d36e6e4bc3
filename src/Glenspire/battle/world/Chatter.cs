using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Battle.World;

/// <summary>Shows a unit's skill chat line: answers "SkillChat" unless the session has "Nochat".</summary>
public sealed class Chatter : UnitComponent
{
    /// <summary>Seconds a chat line stays.</summary>
    public const double ChatSeconds = 1.5;

    public void SkillChat(KVEntity context)
    {
        if (!Utility.IsNullOrFalse(KVGame.session["Nochat"]))
            return;
        entity["SkillChat"] = context["Name"];
        entity["SkillIcon"] = context["Icon"];
        entity["SkillChatDelay"] = ChatSeconds;
    }
}
