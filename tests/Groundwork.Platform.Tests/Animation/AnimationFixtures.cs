/*
 * Supplies a fixed animation document and parses it on demand, so tests work from the same clips,
 * states and transitions.
 */
using Groundwork.Platform.Animation;

namespace Groundwork.Platform.Tests.Animation;

/// <summary>A two-node figure's animation file: an arm that lifts and a body that bobs.</summary>
internal static class AnimationFixtures
{
    public const string File = "animation/Test.anim.json";

    /// <summary>
    /// Each key is [seconds, x, y, z], with the seconds inside the clip's length: the arm reaches y
    /// 2 at 1 s, then x 4 at 2 s.
    /// </summary>
    public const string Json = """
        {
          "clips": {
            "lift": { "length": 2, "tracks": [
              { "path": "Arm", "property": "position", "keys": [[0, 0, 0, 0], [1, 0, 2, 0], [2, 4, 2, 0]] },
              { "path": "Arm", "property": "rotation", "interpolation": "smooth", "keys": [[0, 0, 0, 0], [2, 0, 90, 0]] }
            ] },
            "bob": { "length": 1, "tracks": [
              { "path": "", "property": "scale", "keys": [[0, 1, 1, 1], [1, 1, 2, 1]] }
            ] }
          },
          "parameters": ["wave"],
          "states": [ { "name": "rest", "clip": "bob" }, { "name": "waving", "clip": "lift", "wrap": "once" } ],
          "transitions": [ { "from": "rest", "to": "waving", "when": "wave", "fade": 0.2 }, { "from": "waving", "to": "rest", "when": "wave", "is": false } ]
        }
        """;

    /// <summary>
    /// Parses Json again on each call; File only passes along a name.
    /// </summary>
    public static AnimationSet Set() => AnimationFiles.Parse(Json, File, "animation/Test");
}
