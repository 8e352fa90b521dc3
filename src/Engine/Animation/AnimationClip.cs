/*
 * Reads a JSON clip file into a list of tracks and holds that list under a name, for an Animator
 * to play. Load passes the file's text to Parse, which checks the root and its tracks array and
 * gives each element to ReadTrack; that fills a track field by field through ReadNumber,
 * ReadNumbers and ReadEnum. The JSON path grows on the way down, so an error in the deepest reader
 * still names the exact spot. Reading is all or nothing: the first error throws and no clip is
 * made.
 */
using System.Text.Json;

namespace Drenchfall.Engine;

/// <summary>
/// A clip kept in its own file (<c>content/Anim/ScreenIn.anim</c>) so several screens can share it:
/// <c>{ "tracks": [ { "property": "Alpha", "from": [0], "to": [1], "duration": 0.25 } ] }</c>, the tracks
/// written as in an animator (see Animator.cs). An animator clip names it with
/// <c>"clip": { "asset": "Anim/ScreenIn" }</c>; its tracks play after the clip's own.
/// </summary>
[Asset]
public sealed class AnimationClip
{
    public string Name { get; }
    public IReadOnlyList<AnimationTrack> Tracks { get; }

    public AnimationClip(string name, IReadOnlyList<AnimationTrack> tracks)
    {
        Name = name;
        Tracks = tracks;
    }

    [AssetLoader(".anim")]
    public static AnimationClip Load(AssetFile file) => Parse(file.ReadText(), file.DisplayName, file.ResourcePath);

    /// <summary>Reads a clip file; anything wrong throws a <see cref="ContentException"/> naming <paramref name="fileName"/> and the JSON path.</summary>
    public static AnimationClip Parse(string json, string fileName, string name = "")
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new ContentException(fileName, "$", $"not valid JSON: {e.Message}", e);
        }
        // The elements below are views into the document, so the tracks are built before it is
        // disposed; they keep only their own strings, numbers and arrays.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new ContentException(fileName, "$", "expected an object with \"tracks\"");
            if (!root.TryGetProperty("tracks", out var tracks) || tracks.ValueKind != JsonValueKind.Array)
                throw new ContentException(fileName, "$.tracks", "expected an array of tracks");
            var list = new List<AnimationTrack>();
            int i = 0;
            foreach (var t in tracks.EnumerateArray()) list.Add(ReadTrack(t, fileName, $"$.tracks[{i++}]"));
            return new AnimationClip(name, list);
        }
    }

    private static AnimationTrack ReadTrack(JsonElement e, string file, string path)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new ContentException(file, path, "expected a track object");
        var track = new AnimationTrack();
        // Fields absent from the JSON keep the defaults of AnimationTrack, such as a duration of
        // 0.25. A field given twice is read twice, and the later value wins.
        foreach (var p in e.EnumerateObject())
        {
            string at = $"{path}.{p.Name}";
            var v = p.Value;
            switch (p.Name)
            {
                case "property": track.property = ReadEnum<AnimatedProperty>(v, file, at); break;
                case "path": track.path = v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new ContentException(file, at, "expected a string"); break;
                case "from": track.from = ReadNumbers(v, file, at); break;
                case "to": track.to = ReadNumbers(v, file, at); break;
                case "duration": track.duration = ReadNumber(v, file, at); break;
                case "delay": track.delay = ReadNumber(v, file, at); break;
                case "ease": track.ease = ReadEnum<Ease>(v, file, at); break;
                // The cast drops a fraction, so 2.9 gives 2 loops.
                case "loops": track.loops = (int)ReadNumber(v, file, at); break;
                case "loopType": track.loopType = ReadEnum<LoopType>(v, file, at); break;
                default: throw new ContentException(file, at, $"a track has no field '{p.Name}'");
            }
        }
        // The enum's default is Alpha, so a track without this field would pass for a fade; only
        // the JSON shows that it was left out.
        if (!e.TryGetProperty("property", out _)) throw new ContentException(file, path + ".property", "a track needs a property");
        if (track.to == null) throw new ContentException(file, path + ".to", "a track needs a 'to' value");
        return track;
    }

    private static float ReadNumber(JsonElement v, string file, string at)
        => v.ValueKind == JsonValueKind.Number ? (float)v.GetDouble() : throw new ContentException(file, at, "expected a number");

    /// <summary>
    /// The count is not matched to the property here. An error inside the array names the element:
    /// a string in second place of "to" is reported at "$.tracks[0].to[1]".
    /// </summary>
    private static float[] ReadNumbers(JsonElement v, string file, string at)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() is < 1 or > 3)
            throw new ContentException(file, at, "expected an array of 1 to 3 numbers");
        var r = new float[v.GetArrayLength()];
        int i = 0;
        foreach (var x in v.EnumerateArray())
        {
            r[i] = ReadNumber(x, file, $"{at}[{i}]");
            i++;
        }
        return r;
    }

    /// <summary>
    /// Names must match in case, so "alpha" is refused. TryParse also takes numeric text, so
    /// IsDefined is needed to turn away a value such as "99" that belongs to no member.
    /// </summary>
    private static T ReadEnum<T>(JsonElement v, string file, string at) where T : struct, Enum
    {
        if (v.ValueKind == JsonValueKind.String && Enum.TryParse<T>(v.GetString(), ignoreCase: false, out var r) && Enum.IsDefined(r)) return r;
        throw new ContentException(file, at, $"expected one of {string.Join(", ", Enum.GetNames<T>())}");
    }
}
