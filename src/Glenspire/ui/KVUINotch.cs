using System.Numerics;
using Glenspire.Engine.Objects;
using Glenspire.Framework.Session;

namespace Glenspire.UI;

/// <summary>
/// Fits its element to the device's safe area once, when it first runs, by the insets in session
/// "Screen"."SafeArea" ("Top", "Right", "Left", "Bottom", in the units of the element's rectangle); only the sides
/// whose flag is on count. A <see cref="KVUIMove"/> on the object gets its hidden offset adjusted by the same
/// amounts, and with <see cref="UIType.Stretch"/> a <see cref="KVUILayoutElement"/> its shown size. Absent insets
/// read 0 and change nothing.
/// </summary>
public sealed class KVUINotch : Component
{
    /// <summary>The session path of the insets.</summary>
    public const string SafeAreaPath = "Screen.SafeArea";

    public UIType type = UIType.Offset;

    /// <summary>The same as <see cref="type"/>, under a name screen files can set ("type" names the component there).</summary>
    public UIType notchType
    {
        get => type;
        set => type = value;
    }

    public bool left;

    public bool right;

    public bool bottom;

    public bool top;

    protected override void OnFirstFrame()
    {
        var area = KVGame.SessionGet(SafeAreaPath);
        var t = top ? -(float)area["Top"].GetDouble() : 0f;
        var r = right ? -(float)area["Right"].GetDouble() : 0f;
        var l = left ? (float)area["Left"].GetDouble() : 0f;
        var b = bottom ? (float)area["Bottom"].GetDouble() : 0f;
        var rect = UIRects.Of(Transform);
        var move = GetComponent<KVUIMove>();
        var layout = GetComponent<KVUILayoutElement>();
        var both = new Vector2(l + r, b + t);
        switch (type)
        {
            case UIType.Offset:
                rect.OffsetMin += new Vector2(l, b);
                rect.OffsetMax += new Vector2(r, t);
                break;
            case UIType.Stretch:
                rect.OffsetMin += new Vector2(r, t);
                rect.OffsetMax += new Vector2(l, b);
                if (layout is not null)
                {
                    layout.size += both;
                }
                break;
            case UIType.Move:
                rect.OffsetMin += both;
                rect.OffsetMax += both;
                break;
            default:
                return;
        }
        if (move is not null)
        {
            move.offset = new Vector3(move.offset.X - both.X, move.offset.Y - both.Y, move.offset.Z);
        }
    }
}
