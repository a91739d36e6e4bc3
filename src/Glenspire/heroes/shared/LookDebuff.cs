using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Heroes;

/// <summary>
/// Shader keywords that buffs switch on a unit's look (a frozen, poisoned or cursed tint), counted per keyword in
/// the unit's "LookKeywords": the keyword goes on with the first holder and off with the last, so two buffs of one
/// look never switch each other's off.
/// </summary>
public static class ShaderLooks
{
    public const string Key = "LookKeywords";

    /// <summary>One more holder of the keyword; the first switches it on.</summary>
    public static void Hold(Unit unit, string keyword)
    {
        if (keyword.Length == 0 || !unit.HasEntity)
            return;
        var counts = unit.entity[Key];
        int count = counts[keyword].GetInt() + 1;
        counts[keyword] = count;
        if (count == 1)
            unit.EnableShaderKeyword(keyword);
    }

    /// <summary>One holder fewer; the last switches the keyword off. A keyword nobody holds is left alone.</summary>
    public static void Release(Unit unit, string keyword)
    {
        if (keyword.Length == 0 || !unit.HasEntity)
            return;
        var counts = unit.entity[Key];
        int count = counts[keyword].GetInt();
        if (count <= 0)
            return;
        if (count == 1)
        {
            counts[keyword] = false;
            unit.DisableShaderKeyword(keyword);
        }
        else
        {
            counts[keyword] = count - 1;
        }
    }

    /// <summary>How many holders the keyword has on the unit.</summary>
    public static int Holders(Unit unit, string keyword) =>
        unit.HasEntity && EntityRead.Child(unit.entity, Key) is { } counts ? EntityRead.Number(counts, keyword) is var n ? (int)n : 0 : 0;
}

/// <summary>
/// A debuff that shows on its bearer's look: while it runs it holds the shader keyword of <see cref="Keyword"/>
/// (the context's "ShaderKeyword" unless the class names its own) through <see cref="ShaderLooks"/>. The keyword
/// held is kept in the context ("HeldKeyword"), so the end releases exactly what the start took.
/// </summary>
public abstract class LookDebuff : UnitBuff
{
    public const string ShaderKeyword = "ShaderKeyword";
    private const string Held = "HeldKeyword";

    /// <summary>The keyword of this buff's look.</summary>
    protected virtual string Keyword(KVEntity buffContext) => buffContext[ShaderKeyword].ToString();

    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        buffContext[UnitKeys.IsDebuff] = true;
        string keyword = Keyword(buffContext);
        if (keyword.Length == 0 || EntityRead.Has(buffContext, Held))
            return;
        ShaderLooks.Hold(unit, keyword);
        buffContext[Held] = keyword;
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        if (!EntityRead.Has(buffContext, Held))
            return;
        ShaderLooks.Release(unit, buffContext[Held].ToString());
        buffContext[Held] = false;
    }
}
