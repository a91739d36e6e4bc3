using System.Text.Json;
using System.Text.Json.Nodes;
using Glenspire.Engine.Logging;

namespace Glenspire.DevServer.Rules;

/// <summary>
/// The coupon codes this server accepts, a JSON file read whenever a code is used (a developer may change it while the
/// server runs): <c>{"Coupons": {"WELCOME2GLENSPIRE": {"Desc": "STR_Coupon_Welcome", "Rewards": {"0": {"Type": "Coin",
/// "RewardDetail": "Gem", "Value": 300}}, "EndTime": 46000.5}}}</c>. Codes compare without regard to letter case; an
/// "EndTime" (KV date) ends a code; "Coin" rewards add "Value" to the account's key "RewardDetail".
/// </summary>
/// <param name="Coupons">The codes (upper case) and their rows.</param>
public sealed record CouponFile(IReadOnlyDictionary<string, JsonObject> Coupons)
{
    /// <summary>The file name in the data folder and beside the server.</summary>
    public const string FileName = "coupons.json";

    /// <summary>The shortest code.</summary>
    public const int MinLength = 2;

    /// <summary>The longest code.</summary>
    public const int MaxLength = 32;

    /// <summary>The row of a code, or null when the file has no such code.</summary>
    public JsonObject? Find(string code) => Coupons.TryGetValue(code.ToUpperInvariant(), out var row) ? row : null;

    /// <summary>The codes of a file's text; a text not of the form above throws <see cref="InvalidDataException"/>.</summary>
    public static CouponFile Parse(string text)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(text);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException("not JSON: " + e.Message, e);
        }
        if (root is not JsonObject file || file["Coupons"] is not JsonObject coupons)
            throw new InvalidDataException("no \"Coupons\" object");
        var codes = new Dictionary<string, JsonObject>(StringComparer.Ordinal);
        foreach (var (code, row) in coupons)
        {
            if (row is not JsonObject entry || code.Trim().Length is < MinLength or > MaxLength)
                throw new InvalidDataException($"the coupon \"{code}\" is no object of a code of {MinLength} to {MaxLength} characters");
            codes[code.Trim().ToUpperInvariant()] = entry;
        }
        return new CouponFile(codes);
    }
}

/// <summary>
/// The coupon file as the server reads it: at every use, parsed again only when its text changed. A missing file has
/// no codes; a broken one is logged once per text and has none. Safe to use from any thread.
/// </summary>
public sealed class CouponSource(string path, ILogger logger)
{
    private static readonly CouponFile None = new(new Dictionary<string, JsonObject>());
    private readonly object _gate = new();
    private string? _text;
    private CouponFile _coupons = None;

    /// <summary>The codes in effect.</summary>
    public CouponFile Current()
    {
        string? text = DataPatchFile.ReadText(path);
        lock (_gate)
        {
            if (text == _text)
                return _coupons;
            _text = text;
            _coupons = None;
            if (text is null)
                return _coupons;
            try
            {
                _coupons = CouponFile.Parse(text);
            }
            catch (InvalidDataException e)
            {
                logger.LogError("The coupon file is broken and gives no codes: {Reason}", LogEscape.Escape(e.Message));
            }
            return _coupons;
        }
    }
}
