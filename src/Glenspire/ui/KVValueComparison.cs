using System.Globalization;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.UI;

/// <summary>
/// The condition with which screens switch things on and off. While its owner has it enabled it watches the bound
/// entity (or a value below it, and a session-path operand), evaluates whenever they change, and calls the owner's
/// handler on the first evaluation after each enable and then only when the result changes. The operand text is
/// read once in the comparison's life: "True", "False", a text in double quotes (the quotes removed), a number
/// (invariant culture), or else a session path. Copies get the settings and the operand, never the registrations.
/// </summary>
public sealed class KVValueComparison : ICloneable
{
    private Action? _changeAction;
    private bool _started;

    /// <summary>Test a value below the bound path instead of the bound entity itself.</summary>
    public bool useCheckValue;

    /// <summary>The relative path, below the bound path, of the value to test.</summary>
    public string checkValue = "";

    /// <summary>Compare the tested value with the operand by <see cref="compType"/>; without it the test is truthiness.</summary>
    public bool useCompValue;

    /// <summary>The operand as written in the screen data.</summary>
    public string compValue = "";

    /// <summary>The operator.</summary>
    public CompType compType = CompType.More;

    /// <summary>How <see cref="compValue"/> was read; <see cref="CompValueType.None"/> until the first enable.</summary>
    public CompValueType valueType { get; private set; } = CompValueType.None;

    /// <summary>The parsed operand, or for a session-path operand the value last read.</summary>
    public KVEntity compValueStatic { get; private set; } = KVEntity.Empty;

    /// <summary>The bound path given at the last enable.</summary>
    public string bindPath { get; private set; } = "";

    /// <summary>The last result; true until the first evaluation.</summary>
    public bool currResult { get; private set; } = true;

    /// <summary>The last result.</summary>
    public bool result => currResult;

    /// <summary>Whether the comparison is enabled (registered) now.</summary>
    public bool IsEnabled { get; private set; }

    /// <summary>
    /// Reads the operand if not read yet, registers the watched paths and reports the first result at once (unless
    /// nothing is registered: without a check value and with an empty path the owner is never called).
    /// </summary>
    public void OnEnable(string bindPath, Action changeAction)
    {
        if (IsEnabled)
        {
            OnDisable();
        }
        _started = false;
        if (valueType == CompValueType.None)
        {
            ReadCompValue();
        }
        this.bindPath = bindPath ?? "";
        _changeAction = changeAction;
        IsEnabled = true;
        foreach (var path in WatchedPaths())
        {
            KVGame.AddNotify(path, OnValueChange);
        }
    }

    /// <summary>Removes the registrations made by the last enable.</summary>
    public void OnDisable()
    {
        if (!IsEnabled)
        {
            return;
        }
        IsEnabled = false;
        foreach (var path in WatchedPaths())
        {
            KVGame.RemoveNotify(path, OnValueChange);
        }
    }

    /// <summary>The result computed now from the session, without reporting it.</summary>
    public bool Evaluate()
    {
        if (!useCheckValue)
        {
            return KVGame.SessionGet(bindPath) == true;
        }
        var tested = KVGame.SessionGet(Utility.CombinePath(bindPath, checkValue));
        if (!useCompValue)
        {
            return tested == true;
        }
        if (valueType == CompValueType.Entity)
        {
            compValueStatic = KVGame.SessionGet(compValue);
        }
        switch (compType)
        {
            case CompType.More:
                return tested > compValueStatic;
            case CompType.Less:
                return tested < compValueStatic;
            case CompType.Equal:
                return tested == compValueStatic;
            case CompType.NotEqual:
                return tested != compValueStatic;
            case CompType.MoreAndEqual:
                return tested >= compValueStatic;
            case CompType.LessAndEqual:
                return tested <= compValueStatic;
            default:
                KVShared.Log.Error("Session Check Faild");
                return false;
        }
    }

    /// <summary>A fresh comparison with the same settings and operand, not enabled.</summary>
    public KVValueComparison Clone() => new()
    {
        useCheckValue = useCheckValue,
        checkValue = checkValue,
        useCompValue = useCompValue,
        compValue = compValue,
        compType = compType,
        valueType = valueType,
        compValueStatic = compValueStatic.Clone(),
    };

    object ICloneable.Clone() => Clone();

    private void OnValueChange()
    {
        var value = Evaluate();
        if (value == currResult && _started)
        {
            return;
        }
        _started = true;
        currResult = value;
        _changeAction?.Invoke();
    }

    private List<string> WatchedPaths()
    {
        var paths = new List<string>(2);
        if (useCheckValue)
        {
            paths.Add(Utility.CombinePath(bindPath, checkValue));
            if (useCompValue && valueType == CompValueType.Entity)
            {
                paths.Add(compValue);
            }
        }
        else if (bindPath.Length > 0)
        {
            paths.Add(bindPath);
        }
        return paths;
    }

    private void ReadCompValue()
    {
        var text = compValue ?? "";
        valueType = CompValueType.Static;
        if (text == "True")
        {
            compValueStatic = true;
        }
        else if (text == "False")
        {
            compValueStatic = KVEntity.Empty;
        }
        else if (text.Contains('"'))
        {
            compValueStatic = new KVValueString(text.Replace("\"", ""));
        }
        else if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var number))
        {
            compValueStatic = new KVValueDouble(number);
        }
        else
        {
            valueType = CompValueType.Entity;
        }
    }
}
