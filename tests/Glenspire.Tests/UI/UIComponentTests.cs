using System.Reflection;
using Glenspire.Engine.Objects;
using Glenspire.Engine.UI;
using Glenspire.Framework.Session;
using Glenspire.UI;

namespace Glenspire.Tests.UI;

public sealed class UIComponentTests : IDisposable
{
    // Settings that make a binding watch something below its block.
    private static readonly Dictionary<string, object> Settings = new()
    {
        ["bindingValue"] = "Value",
        ["bindingMaxValue"] = "Max",
        ["checkValue"] = "Check",
        ["sortKey"] = "Order",
        ["useOnOff"] = true,
        ["useSort"] = true,
        ["inherit"] = true,
    };

    private readonly UITestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>Every binding class of the game, by name.</summary>
    public static TheoryData<string> Bindings()
    {
        var data = new TheoryData<string>();
        foreach (var type in typeof(UIComponent).Assembly.GetTypes()
                     .Where(t => t.IsSubclassOf(typeof(UIComponent)) && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) is not null)
                     .OrderBy(t => t.Name, StringComparer.Ordinal))
        {
            data.Add(type.FullName!);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Bindings))]
    public void ABindingLeavesNothingWatchedOnceDisabled(string typeName)
    {
        var type = typeof(UIComponent).Assembly.GetType(typeName)!;
        // Every binding class sits on the same plain view: the ones that copy rows or read a number say what is missing.
        _bed.Log.ExpectError("'Row' was not built by a screen template, so it cannot be copied.").ExpectError("this is not value : Screen");
        UITestBed.Set("Screen.Value", 1);
        UITestBed.Set("Screen.Rows.A.Order", 1);
        var view = View(type);
        _bed.Frame();
        int before = KVGame.WatchCount;

        view.SetActive(true);
        _bed.Frame();
        int enabled = KVGame.WatchCount;
        view.SetActive(false);
        int after = KVGame.WatchCount;
        UITestBed.Set("Screen.Value", 2);
        UITestBed.Set("Screen.Check", true);
        UITestBed.Set("Screen.Rows.B.Order", 2);
        _bed.Frame(3);

        Assert.Equal(before, after);
        Assert.Equal(before, KVGame.WatchCount);
        if (Watchers.Contains(type.Name))
            Assert.True(enabled > before, $"{type.Name} watched nothing in this fixture");
    }

    // The classes that this fixture's settings make watch the session; the test above would pass vacuously for them
    // if a change of the fixture stopped them from watching.
    private static readonly HashSet<string> Watchers =
    [
        nameof(KVUIValue), nameof(KVUIValueScale), nameof(KVUISpecialColor), nameof(KVUIInputField), nameof(KVUIList),
        nameof(KVUIRepeat), nameof(KVUIScrollRect), nameof(KVUIEntity), nameof(KVUIButton), nameof(KVUIDrag),
        nameof(KVUIColorSelect), nameof(KVUIOutlineColorSelect), nameof(KVUIImageSelect), nameof(KVUIEventList),
    ];

    /// <summary>An inactive view of the binding under a block bound to "Screen", with a text, a row template and watching settings.</summary>
    private GameObject View(Type type)
    {
        var root = _bed.Runtime.CreateObject("Screen");
        root.AddComponent<Canvas>();
        var block = _bed.Runtime.CreateObject("Block");
        block.SetParent(root);
        block.AddComponent<KVUIEntity>().bind = "Screen";
        var view = _bed.Runtime.CreateObject("View");
        view.SetParent(block);
        view.SetActive(false);
        view.AddComponent<Text>();
        var row = _bed.Runtime.CreateObject("Row");
        row.SetParent(view);
        row.AddComponent<KVUIEntity>();
        var binding = (UIComponent)view.AddComponent(type);
        if (binding is KVUIObjectOnOff own)
            own.bind = "Rows";
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (Settings.TryGetValue(field.Name, out var value) && field.FieldType == value.GetType())
                field.SetValue(binding, value);
            else if (field.FieldType == typeof(KVValueComparison))
                field.SetValue(binding, Watching());
            else if (field.FieldType == typeof(KVValueComparison[]))
                field.SetValue(binding, new[] { Watching() });
        }
        return view;
    }

    private static KVValueComparison Watching() => new() { useCheckValue = true, checkValue = "Check" };
}
