/*
 * Turns the parsed JSON of an animation file into an AnimationSet, checking it on the way. Read
 * builds the clips first, each from its tracks and their keys, and then the state machine, whose
 * states point at those clip objects and whose transitions hold indexes into the state and
 * parameter lists. The methods share one JsonChecks, which takes the mistakes; a null result means
 * that the part could not be built. Reading goes on after a mistake so that one pass can report
 * several, and the set returned may therefore be incomplete when mistakes were found.
 */
using System.Numerics;
using Groundwork.Platform.Content;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Animation;

/// <summary>
/// Reads an animation file (<c>content/animation/*.anim.json</c>): clips of keyframe tracks and
/// an optional state machine. A key is <c>[time, x, y, z]</c>; rotations are Euler degrees.
/// Every mistake is reported with file, line and path, and the whole file then refused.
/// </summary>
internal static class AnimationSetReader
{
    /// <summary>
    /// These lists name the keys that each kind of object is checked against in c.Object, so a new
    /// key must be added here as well as read below.
    /// </summary>
    private static readonly string[] RootKeys = ["clips", "parameters", "states", "defaultState", "transitions"];
    private static readonly string[] ClipKeys = ["length", "tracks"];
    private static readonly string[] TrackKeys = ["path", "property", "interpolation", "keys"];
    private static readonly string[] StateKeys = ["name", "clip", "wrap"];
    private static readonly string[] TransitionKeys = ["from", "to", "when", "is", "fade"];
    private static readonly Dictionary<string, TrackProperty> Properties = new() { ["position"] = TrackProperty.Position, ["rotation"] = TrackProperty.Rotation, ["scale"] = TrackProperty.Scale };
    private static readonly Dictionary<string, KeyInterpolation> Interpolations = new() { ["linear"] = KeyInterpolation.Linear, ["smooth"] = KeyInterpolation.Smooth };
    private static readonly Dictionary<string, WrapMode> Wraps = new() { ["once"] = WrapMode.Once, ["loop"] = WrapMode.Loop, ["pingPong"] = WrapMode.PingPong };
    /// <summary>
    /// Caps a clip's length, and also bounds key times when the length itself could not be read.
    /// </summary>
    private const double MaxSeconds = 3600;
    private const double MaxFade = 10;
    /// <summary>
    /// Applies to positions, scales and Euler degrees alike, and keeps the casts to float finite.
    /// </summary>
    private const double MaxValue = 1e6;
    private const string AnyState = "any";

    public static AnimationSet Read(JsonItem root, JsonChecks c, string name)
    {
        var clips = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        if (!c.Object(root, "an object with \"clips\"", RootKeys)) return new AnimationSet(name, clips, null);
        // A clip that fails is left out of the dictionary, so a state that names it is refused as
        // well.
        if (c.Required(root, "clips", "an object of clips by name") is { } clipsJson && c.Kind(clipsJson, JsonItemKind.Object, "an object of clips by name"))
            foreach (var m in clipsJson.Members)
                if (Clip(m.Name, m.Value, c) is { } clip) clips[m.Name] = clip;
        var controller = root.TryGet("states", out var states) ? Controller(root, states, clips, c) : null;
        if (controller is null)
            foreach (var key in (string[])["parameters", "defaultState", "transitions"])
                if (root.TryGet(key, out var stray)) c.Error(stray, $"\"{key}\" belongs to a state machine, which needs \"states\"");
        return new AnimationSet(name, clips, controller);
    }

    /// <summary>
    /// Gives null only when the object or its length is unusable. A bad track is dropped and the
    /// rest are still read, even without a length, so that their mistakes are found too.
    /// </summary>
    private static AnimationClip? Clip(string name, JsonItem json, JsonChecks c)
    {
        if (!c.Object(json, "a clip { \"length\": seconds, \"tracks\": [...] }", ClipKeys)) return null;
        var lengthJson = c.Required(json, "length", "the clip's length in seconds");
        // The lower bound satisfies the AnimationClip constructor, which throws unless the length
        // is above 0.
        var length = lengthJson is null ? null : c.Number(lengthJson, 0.01, MaxSeconds, "seconds");
        var tracks = new List<AnimationTrack>();
        // Maps a path and property to the line of its first track, which the message for a second
        // one quotes. The same path may have one track for each property.
        var seen = new Dictionary<(string, TrackProperty), int>();
        if (c.Required(json, "tracks", "an array of tracks") is { } tracksJson)
            foreach (var t in c.Array(tracksJson, "an array of tracks"))
            {
                var track = Track(t, length, c);
                if (track is null) continue;
                if (seen.TryGetValue((track.Path, track.Property), out var line))
                    c.Error(t, $"the {track.Property.ToString().ToLowerInvariant()} of \"{track.Path}\" already has a track (line {line})");
                else seen[(track.Path, track.Property)] = t.Line;
                tracks.Add(track);
            }
        return length is { } l ? new AnimationClip(name, (float)l, tracks) : null;
    }

    /// <summary>
    /// Path and interpolation may be omitted, meaning the animated node itself and linear; property
    /// and keys may not. All four are looked at before giving up. The empty-list and rising-time
    /// checks mirror those of the AnimationTrack constructor, so a bad file gives a reported
    /// mistake with its place instead of an ArgumentException.
    /// </summary>
    private static AnimationTrack? Track(JsonItem json, double? length, JsonChecks c)
    {
        if (!c.Object(json, "a track { \"path\", \"property\", \"keys\" }", TrackKeys)) return null;
        var path = json.TryGet("path", out var p) ? c.String(p, "a node path below the animated node (\"\" for itself)") : "";
        var property = c.Required(json, "property", "position, rotation or scale") is { } pj ? Named(pj, Properties, "a track property", c) : null;
        var interpolation = json.TryGet("interpolation", out var ij) ? Named(ij, Interpolations, "an interpolation", c) : KeyInterpolation.Linear;
        var keysJson = c.Required(json, "keys", "an array of keys [time, x, y, z]");
        if (path is null || property is null || interpolation is null || keysJson is null) return null;
        if (!c.Kind(keysJson, JsonItemKind.Array, "an array of keys [time, x, y, z]")) return null;
        if (keysJson.ItemCount == 0)
        {
            c.Error(keysJson, "a track needs at least one key");
            return null;
        }
        var times = new float[keysJson.ItemCount];
        var values = new Vector4[times.Length];
        var fine = true;
        for (var i = 0; i < times.Length; i++)
        {
            var key = keysJson.ItemAt(i);
            // Times are compared as floats, as the constructor does: 1 and 1.00000001 both become
            // 1 and are refused. A key that failed leaves time 0, so a later key with a positive
            // time gets no order mistake because of it.
            if (!Key(key, property.Value, length, c, out times[i], out values[i])) fine = false;
            else if (i > 0 && !(times[i] > times[i - 1]))
            {
                c.Error(key.ItemAt(0), $"key times must rise: {times[i]} s follows {times[i - 1]} s");
                fine = false;
            }
        }
        return fine ? new AnimationTrack(path, property.Value, interpolation.Value, times, values) : null;
    }

    /// <summary>
    /// Reads one key; time and value stay at zero unless all four numbers are good. Each number is
    /// checked before the test for null, so several bad ones in a key are all reported.
    /// </summary>
    private static bool Key(JsonItem key, TrackProperty property, double? length, JsonChecks c, out float time, out Vector4 value)
    {
        time = 0;
        value = default;
        if (key.Kind != JsonItemKind.Array || key.ItemCount != 4)
        {
            c.Error(key, $"expected a key [time, x, y, z], got {key.Describe()}");
            return false;
        }
        var t = c.Number(key.ItemAt(0), 0, length ?? MaxSeconds, "seconds (within the clip's length)");
        var x = c.Number(key.ItemAt(1), -MaxValue, MaxValue);
        var y = c.Number(key.ItemAt(2), -MaxValue, MaxValue);
        var z = c.Number(key.ItemAt(3), -MaxValue, MaxValue);
        if (t is null || x is null || y is null || z is null) return false;
        time = (float)t;
        var v = new Vector3((float)x, (float)y, (float)z);
        if (property == TrackProperty.Rotation)
        {
            // Converted here because AnimationTrack.Sample slerps between quaternions, which takes
            // the shorter way round: keys at 0 and 270 degrees about one axis turn 90 degrees
            // backwards. A longer turn needs keys in between.
            var q = Euler.ToQuaternion(v);
            value = new Vector4(q.X, q.Y, q.Z, q.W);
        }
        else value = new Vector4(v, 0f);
        return true;
    }

    /// <summary>
    /// Builds the state machine, or gives null if a state or transition was unusable or there are
    /// no states. Order matters: parameters and states come before the transitions, which look up
    /// both by name.
    /// </summary>
    private static AnimatorControllerDef? Controller(JsonItem root, JsonItem statesJson, Dictionary<string, AnimationClip> clips, JsonChecks c)
    {
        var parameters = new List<string>();
        if (root.TryGet("parameters", out var pj))
            foreach (var item in c.Array(pj, "an array of boolean parameter names"))
            {
                var n = c.Text(item, "a parameter name");
                if (n is null) continue;
                if (parameters.Contains(n)) c.Error(item, $"parameter \"{n}\" is listed twice");
                else parameters.Add(n);
            }
        var states = new List<AnimatorStateDef>();
        var fine = true;
        foreach (var item in c.Array(statesJson, "an array of states"))
        {
            if (!c.Object(item, "a state { \"name\", \"clip\", \"wrap\" }", StateKeys)) { fine = false; continue; }
            var name = c.Required(item, "name", "the state's name") is { } nj ? c.Text(nj, "a state name") : null;
            var clip = c.Required(item, "clip", "the name of a clip of this file") is { } cj ? c.OneOf(cj, clips.Keys, "a clip of this file") : null;
            var wrap = item.TryGet("wrap", out var wj) ? Named(wj, Wraps, "a wrap mode", c) : WrapMode.Loop;
            // Clearing the name makes the next line drop the second state, so names stay unique
            // and IndexOf finds the one meant.
            if (name is not null && states.Exists(s => s.Name == name)) { c.Error(item, $"state \"{name}\" is defined twice"); name = null; }
            if (name is null || clip is null || wrap is null) { fine = false; continue; }
            states.Add(new AnimatorStateDef(name, clips[clip], wrap.Value));
        }
        if (statesJson.Kind == JsonItemKind.Array && statesJson.ItemCount == 0) c.Error(statesJson, "a state machine needs at least one state");
        // Runs parallel to states, so an index found here is valid there. A dropped state shifts
        // the later indexes, but fine is then false and the controller is discarded.
        var names = states.ConvertAll(s => s.Name);
        // Without a defaultState the first state in the file is the one started from.
        var defaultState = 0;
        if (root.TryGet("defaultState", out var dj) && c.OneOf(dj, names, "a state of this file") is { } d) defaultState = names.IndexOf(d);
        var transitions = new List<AnimatorTransitionDef>();
        if (root.TryGet("transitions", out var tj))
            foreach (var item in c.Array(tj, "an array of transitions"))
            {
                var tr = Transition(item, names, parameters, c);
                if (tr is null) fine = false;
                else transitions.Add(tr);
            }
        return fine && states.Count > 0 ? new AnimatorControllerDef(parameters, states, defaultState, transitions) : null;
    }

    /// <summary>
    /// Resolves names to indexes. With states idle and walk and the parameter moving, a transition
    /// from any to walk when moving becomes from null, to 1, parameter 0, value true and the
    /// default fade. Omitting "is" means true.
    /// </summary>
    private static AnimatorTransitionDef? Transition(JsonItem item, List<string> states, List<string> parameters, JsonChecks c)
    {
        if (!c.Object(item, "a transition { \"from\", \"to\", \"when\", \"is\", \"fade\" }", TransitionKeys)) return null;
        var fromNames = new List<string>(states) { AnyState };
        var from = c.Required(item, "from", "a state, or \"any\"") is { } fj ? c.OneOf(fj, fromNames, "a state of this file or \"any\"") : null;
        var to = c.Required(item, "to", "a state") is { } tj ? c.OneOf(tj, states, "a state of this file") : null;
        var when = c.Required(item, "when", "a boolean parameter") is { } wj ? c.OneOf(wj, parameters, "a parameter listed in \"parameters\"") : null;
        var value = item.TryGet("is", out var ij) ? c.Bool(ij) : true;
        var fade = item.TryGet("fade", out var fd) ? c.Number(fd, 0, MaxFade, "seconds") : AnimatorControllerDef.DefaultFade;
        if (from is null || to is null || when is null || value is null || fade is null) return null;
        if (from == to) c.Error(item, $"a transition from \"{from}\" to itself never changes anything");
        // A null source stands for "any", and that word is tested first, so it has this meaning
        // even if a state bears the same name.
        return new AnimatorTransitionDef(from == AnyState ? null : states.IndexOf(from), states.IndexOf(to), parameters.IndexOf(when), value.Value, (float)fade.Value);
    }

    /// <summary>
    /// The struct constraint makes T? a real nullable, so null for an unknown name stays distinct
    /// from an enum's zero value, such as Position or Linear. OneOf picks from the dictionary's own
    /// keys, so the lookup finds its entry.
    /// </summary>
    private static T? Named<T>(JsonItem v, Dictionary<string, T> names, string what, JsonChecks c) where T : struct =>
        c.OneOf(v, names.Keys, what) is { } s ? names[s] : null;
}
