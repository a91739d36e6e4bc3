/*
 * Turns the JSON text of one model into a VoxelModel in a single pass, with no state kept between
 * calls. Parse reads the top level, then hands each part entry to ReadPart and each clip entry to
 * ReadClip; both pull values through the small typed helpers at the end, which check a value's
 * kind before reading it. The model's "unit" is passed down and multiplies lengths only: part
 * positions, box corners and sizes, and position curves. Rotations and scales keep their authored
 * numbers.
 */
using System.Numerics;
using System.Text.Json;
using Glenspire.Engine.Animation;
using Glenspire.Engine.Geometry;

namespace Glenspire.Engine.Rendering;

/// <summary>
/// Reads the JSON form of voxel models (written down in resources/Models/README.md). Every fault
/// (bad JSON, a missing name, a bad colour, a part whose parent is unknown or listed later, an
/// unknown curve property) raises a <see cref="FormatException"/> that names the model and the place.
/// </summary>
public static class VoxelModelReader
{
    private static readonly JsonDocumentOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    public static VoxelModel Parse(string json, string source)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, Options);
        }
        catch (JsonException e)
        {
            // VoxelModelLibrary.AddJson catches only FormatException, so this conversion is what
            // lets one malformed file be logged and skipped while a folder loads.
            throw new FormatException($"Model {source}: not valid JSON ({e.Message})", e);
        }
        // JsonElement values are views into the document and fail once it is disposed, so
        // everything the model keeps must be copied out as strings, floats and filled lists inside
        // this block.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException($"Model {source}: the top level must be an object");
            }
            // Faults raised before this point name the source; later ones name the model by this
            // value.
            var name = OptionalString(root, "name") ?? source;
            var unit = OptionalNumber(root, "unit", 1f, name);
            var parts = new List<VoxelModelPart>();
            foreach (var p in Array(root, "parts", name))
            {
                // The list being filled is also passed in, so ReadPart sees exactly the parts
                // listed earlier.
                parts.Add(ReadPart(p, unit, parts, name));
            }
            var clips = new List<AnimationClip>();
            // "clips" may be left out, but when present it must be a list; "parts" is required.
            if (root.TryGetProperty("clips", out _))
            {
                foreach (var c in Array(root, "clips", name))
                {
                    clips.Add(ReadClip(c, unit, name));
                }
            }
            return new VoxelModel(name, parts, clips);
        }
    }

    private static VoxelModelPart ReadPart(JsonElement e, float unit, List<VoxelModelPart> before, string model)
    {
        var name = RequiredString(e, "name", $"{model}: part");
        var where = $"{model}: part {name}";
        // Names must be unique because parents are looked up by name, here and in
        // VoxelModelBuilder.Build, where a second part would replace the first in the dictionary.
        if (before.Any(p => p.Name == name))
        {
            throw new FormatException($"Model {where}: the name is used twice");
        }
        var parent = OptionalString(e, "parent");
        // The part itself is not in the list yet, so naming itself or a later part fails too,
        // which rules out cycles. Build relies on this order: it puts a part under the root when
        // its parent has no object yet.
        if (parent is not null && before.All(p => p.Name != parent))
        {
            throw new FormatException($"Model {where}: parent '{parent}' is not a part listed before it");
        }
        var boxes = new List<VoxelBox>();
        // A part without boxes is valid: it still becomes an object that can be moved and hold
        // children, just without a renderer.
        if (e.TryGetProperty("boxes", out _))
        {
            foreach (var b in Array(e, "boxes", where))
            {
                var colorText = RequiredString(b, "color", where + " box");
                if (!Color.TryParseHex(colorText, out var color))
                {
                    throw new FormatException($"Model {where}: colour '{colorText}' is not #RRGGBB or #RRGGBBAA");
                }
                // With a unit of 0.1, "at" [5, 0, 0] becomes (0.5, 0, 0), and a box without "size"
                // becomes a cube of side 0.1.
                var at = Vector(b, "at", Vector3.Zero, where) * unit;
                var size = Vector(b, "size", Vector3.One, where) * unit;
                // Zero passes, so a box may be flat.
                if (size.X < 0f || size.Y < 0f || size.Z < 0f)
                {
                    throw new FormatException($"Model {where}: a box size is negative");
                }
                boxes.Add(new VoxelBox(at, size, color));
            }
        }
        return new VoxelModelPart(
            name,
            parent,
            Vector(e, "position", Vector3.Zero, where) * unit,
            Vector(e, "rotation", Vector3.Zero, where),
            ScaleOf(e, where),
            new Mesh(name, boxes),
            OptionalString(e, "layer"));
    }

    private static AnimationClip ReadClip(JsonElement e, float unit, string model)
    {
        var name = RequiredString(e, "name", $"{model}: clip");
        var where = $"{model}: clip {name}";
        var length = OptionalNumber(e, "length", 1f, where);
        // The two flags default in opposite ways: a clip loops unless "loop" is literally false,
        // and is smooth only if "smooth" is literally true.
        var loop = !e.TryGetProperty("loop", out var l) || l.ValueKind != JsonValueKind.False;
        var smooth = e.TryGetProperty("smooth", out var s) && s.ValueKind == JsonValueKind.True;
        var curves = new List<ClipCurve>();
        foreach (var c in Array(e, "curves", where))
        {
            var path = OptionalString(c, "path") ?? "";
            var property = RequiredString(c, "property", where + " curve");
            var keys = new List<Keyframe>();
            foreach (var k in Array(c, "keys", where))
            {
                // The kind test must come first, since GetArrayLength throws
                // InvalidOperationException on anything but an array.
                if (k.ValueKind != JsonValueKind.Array || k.GetArrayLength() != 2
                    || k[0].ValueKind != JsonValueKind.Number || k[1].ValueKind != JsonValueKind.Number)
                {
                    throw new FormatException($"Model {where}: a key must be [time, value]");
                }
                keys.Add(new Keyframe(k[0].GetSingle(), k[1].GetSingle()));
            }
            var targets = Properties(property, where).ToArray();
            // Positions are authored in model units like the parts they move.
            if (targets[0] is TransformProperty.PositionX or TransformProperty.PositionY or TransformProperty.PositionZ)
            {
                keys = [.. keys.Select(k => k with { Value = k.Value * unit })];
            }
            // One curve object is shared by all targets, so "scale" drives X, Y and Z with the
            // same keys.
            var curve = new AnimationCurve(keys, smooth);
            foreach (var p in targets)
            {
                curves.Add(new ClipCurve(path, p, curve));
            }
        }
        return new AnimationClip(name, length, loop, curves);
    }

    private static IEnumerable<TransformProperty> Properties(string text, string where) => text switch
    {
        "position.x" => [TransformProperty.PositionX],
        "position.y" => [TransformProperty.PositionY],
        "position.z" => [TransformProperty.PositionZ],
        "rotation.x" => [TransformProperty.RotationX],
        "rotation.y" => [TransformProperty.RotationY],
        "rotation.z" => [TransformProperty.RotationZ],
        "scale.x" => [TransformProperty.ScaleX],
        "scale.y" => [TransformProperty.ScaleY],
        "scale.z" => [TransformProperty.ScaleZ],
        "scale" => [TransformProperty.ScaleX, TransformProperty.ScaleY, TransformProperty.ScaleZ],
        _ => throw new FormatException($"Model {where}: unknown property '{text}'"),
    };

    /// <summary>
    /// A single number scales evenly: 2 gives (2, 2, 2). Anything else must be a list of three
    /// numbers.
    /// </summary>
    private static Vector3 ScaleOf(JsonElement e, string where)
    {
        if (!e.TryGetProperty("scale", out var s))
        {
            return Vector3.One;
        }
        return s.ValueKind == JsonValueKind.Number ? new Vector3(s.GetSingle()) : Vector(e, "scale", Vector3.One, where);
    }

    private static Vector3 Vector(JsonElement e, string key, Vector3 fallback, string where)
    {
        if (!e.TryGetProperty(key, out var v))
        {
            return fallback;
        }
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3 || v.EnumerateArray().Any(x => x.ValueKind != JsonValueKind.Number))
        {
            throw new FormatException($"Model {where}: '{key}' must be [x, y, z]");
        }
        return new Vector3(v[0].GetSingle(), v[1].GetSingle(), v[2].GetSingle());
    }

    /// <summary>
    /// Absent and wrong-kind values give the same fault, so callers with an optional list test for
    /// the key first.
    /// </summary>
    private static JsonElement.ArrayEnumerator Array(JsonElement e, string key, string where)
    {
        if (!e.TryGetProperty(key, out var a) || a.ValueKind != JsonValueKind.Array)
        {
            throw new FormatException($"Model {where}: '{key}' must be a list");
        }
        return a.EnumerateArray();
    }

    /// <summary>
    /// The object check also protects the caller's later TryGetProperty calls on the same entry,
    /// which throw InvalidOperationException on other kinds. Entries therefore read a required
    /// string before other such lookups.
    /// </summary>
    private static string RequiredString(JsonElement e, string key, string where)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException($"Model {where}: an entry must be an object");
        }
        return OptionalString(e, key) is { Length: > 0 } s
            ? s
            : throw new FormatException($"Model {where}: '{key}' is missing");
    }

    /// <summary>
    /// A value of another kind counts as absent, so "layer": 3 reads as no layer.
    /// </summary>
    private static string? OptionalString(JsonElement e, string key) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String
            ? v.GetString()
            : null;

    /// <summary>
    /// Stricter than OptionalString: only an absent key gives the fallback, so "unit": "2" or
    /// "unit": null is a fault.
    /// </summary>
    private static float OptionalNumber(JsonElement e, string key, float fallback, string where)
    {
        if (!e.TryGetProperty(key, out var v))
        {
            return fallback;
        }
        return v.ValueKind == JsonValueKind.Number
            ? v.GetSingle()
            : throw new FormatException($"Model {where}: '{key}' must be a number");
    }
}
