using System.Text.Json;
using Glenspire.Engine.Logging;

namespace Glenspire.Engine.Templates;

/// <summary>Reads the JSON text of a template file (object templates and screen templates alike).</summary>
internal static class TemplateJson
{
    private static readonly JsonDocumentOptions Options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>
    /// The top object of <paramref name="text"/>, detached from its document; malformed JSON, or a top value that is
    /// not an object, is logged under "<paramref name="kind"/> '<paramref name="name"/>'" and gives null.
    /// </summary>
    public static JsonElement? ParseObject(string kind, string name, string text)
    {
        try
        {
            using var document = JsonDocument.Parse(text, Options);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                EngineLog.Error($"{kind} '{name}' is not a JSON object.");
                return null;
            }
            return document.RootElement.Clone();
        }
        catch (JsonException e)
        {
            EngineLog.Error($"{kind} '{name}' is not valid JSON: {e.Message}");
            return null;
        }
    }
}
