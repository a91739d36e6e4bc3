/*
 * Checks that KVUIRepeat keeps as many active copies of a template as a session number asks for,
 * and what happens to the surplus. Stars builds a screen bound to Hero whose repeat reads
 * Hero.Stars and has its template as first child. The tests set values, run a frame so that the
 * repeat reacts, and then count active children or look at bindObjects (shown copies) and unused
 * (the pool).
 */
using Glenspire.Testing;
using Glenspire.UI;

namespace Glenspire.Tests.UI;

public sealed class KVUIRepeatTests : IDisposable
{
    private readonly UITestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// The settings follow a finished JSON member, so non-empty text must begin with a comma.
    /// </summary>
    private KVUIRepeat Stars(string settings = "")
    {
        var screen = _bed.Build($$"""
            {
              "components": [{ "type": "KVUIEntity", "bind": "Hero" }],
              "children": [{
                "name": "Stars",
                "components": [{ "type": "KVUIRepeat", "bindingValue": "Stars" {{settings}} }],
                "children": [{ "name": "Star" }]
              }]
            }
            """);
        return UITestBed.Find(screen, "Stars").GetComponent<KVUIRepeat>()!;
    }

    private static int Active(KVUIRepeat repeat) => repeat.GameObject.Children.Count(c => c.ActiveSelf);

    [Fact]
    public void CopiesFollowTheCountOldestHiddenFirst()
    {
        UITestBed.Set("Hero.Stars", 3);
        var repeat = Stars();
        _bed.Frame();
        Assert.Equal(3, Active(repeat));
        // Child 0 is the template, which stays hidden and is not counted among the copies.
        Assert.False(repeat.GameObject.Children[0].ActiveSelf);
        var oldest = repeat.bindObjects.ToList();

        UITestBed.Set("Hero.Stars", 1);
        _bed.Frame();
        Assert.Equal(1, Active(repeat));
        Assert.Same(oldest[2], Assert.Single(repeat.bindObjects));
        // Going from 3 to 1 hides the two oldest copies and pools them in their old order, leaving
        // the newest shown.
        Assert.Equal(oldest[..2], repeat.unused);

        UITestBed.Set("Hero.Stars", 2.7);
        _bed.Frame();
        Assert.Equal(2, Active(repeat));
        // A count of 2.7 is cut to 2, and the second copy comes out of the pool: one template and
        // three copies still make four children.
        Assert.Equal(4, repeat.GameObject.Children.Count);
    }

    [Theory]
    [InlineData(-3, 0)]
    [InlineData(1e9, KVUIRepeat.MaxCount)]
    public void ACountOutsideTheRangeIsClampedWithAWarning(double count, int shown)
    {
        UITestBed.Set("Hero.Stars", count);
        var repeat = Stars();
        _bed.Frame();
        Assert.Equal(shown, repeat.bindObjects.Count);
        Assert.Contains(_bed.Log.Warnings, w => w.StartsWith("Repeat Count out of range"));
    }

    [Fact]
    public void AFailingConditionShowsNoCopies()
    {
        UITestBed.Set("Hero.Stars", 3);
        // Hero.Owned is not set yet, so the comparison fails and the count of 3 has no effect
        // until it becomes true.
        var repeat = Stars(""", "comparison": { "useCheckValue": true, "checkValue": "Owned" }""");
        _bed.Frame();
        Assert.Equal(0, Active(repeat));

        UITestBed.Set("Hero.Owned", true);
        _bed.Frame();
        Assert.Equal(3, Active(repeat));
    }

    [Fact]
    public void ATemplateOutsideTheRepeatIsNeverShownItself()
    {
        UITestBed.Set("Hero.Stars", 2);
        // The prefab path is relative to the repeat's own object: up to the root, then down into
        // Templates.
        var screen = _bed.Build("""
            {
              "components": [{ "type": "KVUIEntity", "bind": "Hero" }],
              "children": [
                { "name": "Templates", "children": [{ "name": "Star" }] },
                { "name": "Stars", "components": [{ "type": "KVUIRepeat", "bindingValue": "Stars", "prefab": "../Templates/Star" }] }
              ]
            }
            """);
        _bed.Frame();
        Assert.False(UITestBed.Find(screen, "Templates/Star").ActiveSelf);
        Assert.Equal(2, UITestBed.Find(screen, "Stars").Children.Count(c => c.ActiveSelf));
    }

    [Theory]
    [InlineData(16, 16)]
    [InlineData(17, 0)]
    public void APoolOf17OrMoreIsDestroyedAtADisable(int count, int pooled)
    {
        UITestBed.Set("Hero.Stars", count);
        var repeat = Stars();
        _bed.Frame();
        // The pool is checked right after the disable, but the children only after a frame. With
        // 16 copies, 16 are pooled and 17 children remain; with 17, the pool is empty and just the
        // template is left.
        repeat.GameObject.SetActive(false);
        Assert.Equal(pooled, repeat.unused.Count);
        _bed.Frame();
        Assert.Equal(pooled + 1, repeat.GameObject.Children.Count);

        repeat.GameObject.SetActive(true);
        _bed.Frame();
        // Showing the repeat again restores the full count, whether the copies were pooled or have
        // to be made anew.
        Assert.Equal(count, Active(repeat));
    }

    [Fact]
    public void ARepeatWithoutABlockLogsAndShowsNothing()
    {
        _bed.Log.ExpectError("Can't Find sessionEntity");
        var screen = _bed.Build("""{ "components": [{ "type": "KVUIRepeat", "bindingValue": "Stars" }], "children": [{ "name": "Star" }] }""");
        _bed.Frame();
        Assert.Contains("Can't Find sessionEntity", _bed.Log.Errors);
        // The one child is the template, so no copy was made.
        Assert.Single(screen.Children);
    }
}
