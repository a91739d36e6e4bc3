using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Battle.World;

/// <summary>
/// A unit's speech bubbles: a chat line ("Chat") and a skill chat line with an icon ("SkillChat", "SkillIcon"),
/// each shown for 1.5 seconds of the "Game" clock (so bubbles freeze while it is paused); a new line replaces the
/// one shown. Nothing is said while session "Nochat" is set. The unit is listed in session "Chatters" under its
/// handle while it is in the world, so the screen can draw its bubbles.
/// </summary>
public sealed class Chatter : UnitUpdator
{
    /// <summary>Seconds of game time a chat line stays.</summary>
    public const double ChatSeconds = 1.5;

    private const string Chatters = "Chatters";

    /// <summary>Handler of the unit event "Chat": shows the context's "Chat".</summary>
    public void Chat(KVEntity context)
    {
        if (Silenced)
            return;
        var e = entity;
        e["Chat"] = context["Chat"];
        e["ChatDelay"] = ChatSeconds;
    }

    /// <summary>Handler of the unit event "SkillChat": shows the context's "Name" with its "Icon".</summary>
    public void SkillChat(KVEntity context)
    {
        if (Silenced)
            return;
        var e = entity;
        e["SkillChat"] = context["Name"];
        e["SkillIcon"] = context[UnitKeys.Icon];
        e["SkillChatDelay"] = ChatSeconds;
    }

    protected override void OnStart()
    {
        if (unit?.entityLink is { } link && link.IsExist())
            KVGame.session[Chatters][WorldUtil.HandleKey(world, entity)] = link;
    }

    /// <summary>Both delays fall every step, shown or not (a missing one goes below 0 at once); a line goes once its delay is below 0.</summary>
    protected override void OnUpdateBehavior()
    {
        var e = entity;
        var k = _keys;
        float dt = unit!.gameTime.DeltaTime;
        double chat = k.Number(e, F.ChatDelay) - dt;
        k.SetNumber(e, F.ChatDelay, chat);
        // Writing nothing deletes the key as writing false does, without an entity made for false every frame; a key
        // the slots tell absent has nothing to delete.
        if (chat < 0 && !k.IsAbsent(e, F.Chat))
            e["Chat"] = null;
        double skill = k.Number(e, F.SkillChatDelay) - dt;
        k.SetNumber(e, F.SkillChatDelay, skill);
        if (skill < 0 && !k.IsAbsent(e, F.SkillChat))
            e["SkillChat"] = null;
    }

    /// <summary>Where the keys of <see cref="F"/> sit in the unit entity (slots only: values are read at each use).</summary>
    private readonly KVKeySlots _keys = new(F.Names);

    /// <summary>The unit entity's keys the countdowns read every frame, by their index in <see cref="Names"/>.</summary>
    private static class F
    {
        public const int ChatDelay = 0, Chat = 1, SkillChatDelay = 2, SkillChat = 3;

        public static readonly string[] Names = ["ChatDelay", "Chat", "SkillChatDelay", "SkillChat"];
    }

    protected override void OnEnd()
    {
        if (EntityRead.Child(KVGame.session, Chatters) is { } chatters)
            EntityWrite.Clear(chatters, WorldUtil.HandleKey(world, entity));
    }

    private static bool Silenced => EntityRead.Has(KVGame.session, "Nochat");
}
