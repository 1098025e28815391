/*
 * Builds scenes that contain mistakes and checks that each error names the right file, JSON path
 * and cause. Cases holds one mistake per row, and the theory writes the row's scene as T and its
 * prefab, if there is one, as P before asking ContentFolder.Errors for the outcome. The remaining
 * tests cover what a single row does not: several mistakes reported together, a faulty prefab used
 * twice, and a scene whose file does not exist.
 */
using Groundwork.Platform.Content;

namespace Groundwork.Platform.Tests.Content;

/// <summary>
/// A few rows rest on numeric limits. 3000000000 is above the int maximum of 2147483647, 1e39 is
/// above the largest float, about 3.4e38, and -1e400 is beyond the range of double. In "too deep"
/// the outermost array is $ and each array inside it adds one [0], so the 128th, the last one
/// allowed, has 127 of them in its path; the next bracket fails and the error is placed at that
/// 128th array.
/// </summary>
public class LevelDataErrorTests
{
    /// <summary>
    /// The path ContentFolder.Scene gives to a scene named T, relative to the content root. The row
    /// "scene name differs from file" depends on that T as well, since a scene's own name must
    /// agree with it.
    /// </summary>
    private const string Scene = "scenes/T.scene.json";
    /// <summary>
    /// The same for Prefab("P"). In rows that expect this file the JSON path starts at the prefab's
    /// own root: a bad key in its first component is $.components[0].lenght, whichever node of the
    /// scene uses the prefab.
    /// </summary>
    private const string PrefabFile = "prefabs/P.prefab.json";

    // case, scene JSON, prefab P JSON (or null), file, JSON path, message fragment, line (0: not checked)
    public static TheoryData<string, string, string?, string, string, string, int> Cases => new()
    {
        { "unknown type", """{"nodes":[{"name":"A","components":[{"type":"LdCrain"}]}]}""", null, Scene, "$.nodes[0].components[0].type", "unknown component type 'LdCrain'; did you mean 'LdCrane'?", 1 },
        { "type in wrong case", """{"nodes":[{"name":"A","components":[{"type":"ldcrane"}]}]}""", null, Scene, "$.nodes[0].components[0].type", "did you mean 'LdCrane'?", 0 },
        { "unknown field", """{"nodes":[{"name":"A","components":[{"type":"LdCrane","sped":1}]}]}""", null, Scene, "$.nodes[0].components[0].sped", "LdCrane has no field or settable property 'sped'", 0 },
        { "read-only field", """{"nodes":[{"name":"A","components":[{"type":"LdCrane","fixedValue":1}]}]}""", null, Scene, "$.nodes[0].components[0].fixedValue", "no field or settable property 'fixedValue'", 0 },
        { "string for a float", """{"nodes":[{"name":"A","components":[{"type":"LdCrane","speed":"fast"}]}]}""", null, Scene, "$.nodes[0].components[0].speed", "expected a number, got the string \"fast\"", 0 },
        { "fraction for an int", """{"nodes":[{"name":"A","components":[{"type":"LdCrane","count":2.5}]}]}""", null, Scene, "$.nodes[0].components[0].count", "expected a whole number (int)", 0 },
        { "int out of range", """{"nodes":[{"name":"A","components":[{"type":"LdCrane","count":3000000000}]}]}""", null, Scene, "$.nodes[0].components[0].count", "in -2147483648..2147483647", 0 },
        { "float overflows", """{"nodes":[{"name":"A","components":[{"type":"LdCrane","speed":1e39}]}]}""", null, Scene, "$.nodes[0].components[0].speed", "expected a finite number", 0 },
        { "double overflows", """{"nodes":[{"name":"A","components":[{"type":"LdCrane","precise":-1e400}]}]}""", null, Scene, "$.nodes[0].components[0].precise", "expected a finite number", 0 },
        { "non-finite vector part", """{"nodes":[{"name":"A","transform":{"position":[0,1e39,0]}}]}""", null, Scene, "$.nodes[0].transform.position[1]", "expected a finite number", 0 },
        { "unknown enum name", """{"nodes":[{"name":"A","components":[{"type":"LdCrane","mode":"Up"}]}]}""", null, Scene, "$.nodes[0].components[0].mode", "one of Idle, Lift, Lower", 0 },
        { "number for an enum", """{"nodes":[{"name":"A","components":[{"type":"LdCrane","mode":1}]}]}""", null, Scene, "$.nodes[0].components[0].mode", "the name of a LdMode", 0 },
        { "short vector", """{"nodes":[{"name":"A","components":[{"type":"LdCrane","offset":[1,2]}]}]}""", null, Scene, "$.nodes[0].components[0].offset", "expected [x, y, z], got an array of 2", 0 },
        { "Parse refuses", """{"nodes":[{"name":"A","components":[{"type":"LdCrane","tint":"red"}]}]}""", null, Scene, "$.nodes[0].components[0].tint", "LdTint.Parse refused the string \"red\": expected #rrggbb", 0 },
        { "nested unknown field", """{"nodes":[{"name":"A","components":[{"type":"LdCrane","objective":[{"Statement":"x","cnt":1}]}]}]}""", null, Scene, "$.nodes[0].components[0].objective[0].cnt", "LdObjective has no field or settable property 'cnt'", 0 },
        { "list element of wrong kind", """{"nodes":[{"name":"A","components":[{"type":"LdCrane","steps":[1,"two"]}]}]}""", null, Scene, "$.nodes[0].components[0].steps[1]", "expected a whole number (int)", 0 },
        { "missing child", """{"nodes":[{"name":"A","components":[{"type":"LdCrane","target":"../Missing"}]}]}""", null, Scene, "$.nodes[0].components[0].target", "'../Missing' goes above the root node 'A'", 0 },
        { "missing path step", """{"nodes":[{"name":"A","children":[{"name":"B"}],"components":[{"type":"LdCrane","target":"B/C"}]}]}""", null, Scene, "$.nodes[0].components[0].target", "'/A/B' has no child 'C'", 0 },
        { "missing root", """{"nodes":[{"name":"A","components":[{"type":"LdCrane","target":"/Level9/Hook"}]}]}""", null, Scene, "$.nodes[0].components[0].target", "the scene has no root node 'Level9'", 0 },
        { "unknown id", """{"nodes":[{"name":"A","components":[{"type":"LdCrane","target":"#nope"}]}]}""", null, Scene, "$.nodes[0].components[0].target", "no node has id '#nope'", 0 },
        { "component missing on node", """{"nodes":[{"name":"A","components":[{"type":"LdCrane","hook":"/A"}]}]}""", null, Scene, "$.nodes[0].components[0].hook", "'/A' has no LdHook component", 0 },
        { "component type not fitting field", """{"nodes":[{"name":"A","components":[{"type":"LdCrane","hook":"/A:LdMagnet"}]}]}""", null, Scene, "$.nodes[0].components[0].hook", "'LdMagnet' in reference '/A:LdMagnet' is not a LdHook", 0 },
        { "ground grid given twice", """{"nodes":[{"name":"A","components":[{"type":"Terrain"},{"type":"TerrainCollider","heights":[0,0,0,0],"terrain":"/A"}]}]}""", null, Scene, "$.nodes[0].components[1].terrain", "take it from a terrain or give it here, not both", 0 },
        { "missing method", """{"nodes":[{"name":"A","components":[{"type":"LdHook"},{"type":"LdCrane","onDone":[{"target":"/A","type":"LdHook","method":"Pong"}]}]}]}""", null, Scene, "$.nodes[0].components[1].onDone[0].method", "LdHook has no public method 'Pong' without arguments", 0 },
        { "wrong argument type", """{"nodes":[{"name":"A","components":[{"type":"LdHook"},{"type":"LdCrane","onDone":[{"target":"/A","type":"LdHook","method":"TakeInt","arg":"x"}]}]}]}""", null, Scene, "$.nodes[0].components[1].onDone[0].method", "no public method 'TakeInt' taking a string", 0 },
        { "event target missing", """{"nodes":[{"name":"A","components":[{"type":"LdCrane","onDone":[{"target":"#gone","method":"SetActive","arg":false}]}]}]}""", null, Scene, "$.nodes[0].components[0].onDone[0].target", "no node has id '#gone'", 0 },
        { "event call without method", """{"nodes":[{"name":"A","components":[{"type":"LdCrane","onDone":[{"target":"/A"}]}]}]}""", null, Scene, "$.nodes[0].components[0].onDone[0]", "an event call needs 'method'", 0 },
        { "null event argument", """{"nodes":[{"name":"A","components":[{"type":"LdCrane","onDone":[{"target":"/A","method":"SetActive","arg":null}]}]}]}""", null, Scene, "$.nodes[0].components[0].onDone[0].arg", "omit 'arg' for a call without one", 0 },
        { "duplicate id", """{"nodes":[{"name":"A","id":"a"},{"name":"B","id":"a"}]}""", null, Scene, "$.nodes[1].id", "duplicate id '#a' (already on '/A')", 0 },
        { "duplicate key", "{\"nodes\":[{\"name\":\"A\",\n\"name\":\"B\"}]}", null, Scene, "$.nodes[0].name", "duplicate key 'name' (first given on line 1)", 2 },
        { "malformed JSON", "{\n  \"nodes\": [\n    {\"name\": \"A\" \"tag\": \"x\"}\n  ]\n}", null, Scene, "$.nodes[0]", "malformed JSON", 3 },
        { "truncated JSON", "{\"nodes\": [\n{\"name\": \"A\"", null, Scene, "$.nodes[0]", "malformed JSON", 2 },
        { "too deep", new string('[', 200) + new string(']', 200), null, Scene, "$" + string.Concat(Enumerable.Repeat("[0]", 127)), "maximum configured depth of 128", 1 },
        { "missing prefab", """{"nodes":[{"prefab":"machines/Nope"}]}""", null, Scene, "$.nodes[0].prefab", "prefab 'machines/Nope' not found (expected the file prefabs/machines/Nope.prefab.json)", 0 },
        { "prefab path leaving content", """{"nodes":[{"prefab":"../../etc/passwd"}]}""", null, Scene, "$.nodes[0].prefab", "is not a prefab path", 0 },
        { "error inside a prefab", """{"nodes":[{"prefab":"P"}]}""", """{"name":"P","components":[{"type":"LdHook","lenght":2}]}""", PrefabFile, "$.components[0].lenght", "LdHook has no field or settable property 'lenght'", 1 },
        { "absolute path in a prefab", """{"nodes":[{"prefab":"P"}]}""", """{"name":"P","components":[{"type":"LdCrane","target":"/P"}]}""", PrefabFile, "$.components[0].target", "absolute paths cannot be used inside a prefab", 0 },
        { "reference leaving a prefab", """{"nodes":[{"name":"Level","children":[{"prefab":"P"}]}]}""", """{"name":"P","components":[{"type":"LdCrane","target":".."}]}""", PrefabFile, "$.components[0].target", "'..' leaves the prefab", 0 },
        { "prefab containing itself", """{"nodes":[{"prefab":"P"}]}""", """{"name":"P","children":[{"prefab":"P"}]}""", PrefabFile, "$.children[0].prefab", "prefab 'P' contains itself (P -> P)", 0 },
        { "override of a missing node", """{"nodes":[{"prefab":"P","overrides":{"Arm:LdHook":{"length":1}}}]}""", """{"name":"P"}""", Scene, "$.nodes[0].overrides['Arm:LdHook']", "'/P' has no child 'Arm'", 0 },
        { "override of a missing component", """{"nodes":[{"prefab":"P","overrides":{".:LdHook":{"length":1}}}]}""", """{"name":"P"}""", Scene, "$.nodes[0].overrides['.:LdHook']", "has no LdHook component to override", 0 },
        { "override of an unknown field", """{"nodes":[{"prefab":"P","overrides":{":LdHook":{"lenght":1}}}]}""", """{"name":"P","components":[{"type":"LdHook"}]}""", Scene, "$.nodes[0].overrides[':LdHook'].lenght", "no field or settable property 'lenght'", 0 },
        { "overrides without prefab", """{"nodes":[{"name":"A","overrides":{}}]}""", null, Scene, "$.nodes[0].overrides", "'overrides' apply only to a prefab instance", 0 },
        { "unknown node key", """{"nodes":[{"name":"A","colour":"red"}]}""", null, Scene, "$.nodes[0].colour", "unknown key 'colour' in a node", 0 },
        { "node without name", """{"nodes":[{"tag":"x"}]}""", null, Scene, "$.nodes[0]", "a node needs a 'name'", 0 },
        { "name with slash", """{"nodes":[{"name":"A/B"}]}""", null, Scene, "$.nodes[0].name", "without '/'", 0 },
        { "unknown layer name", """{"nodes":[{"name":"A","layer":"Pickables"}]}""", null, Scene, "$.nodes[0].layer", "no layer is named 'Pickables'", 0 },
        { "layer out of range", """{"nodes":[{"name":"A","layer":32}]}""", null, Scene, "$.nodes[0].layer", "a layer index 0..31 or a layer name", 0 },
        { "unknown transform key", """{"nodes":[{"name":"A","transform":{"positon":[0,0,0]}}]}""", null, Scene, "$.nodes[0].transform.positon", "unknown key 'positon' in a transform; did you mean 'position'?", 0 },
        { "misspelt node key", """{"nodes":[{"name":"A","tagg":"x"}]}""", null, Scene, "$.nodes[0].tagg", "unknown key 'tagg' in a node; did you mean 'tag'?", 0 },
        { "misspelt scene key", """{"nodes":[],"node":[]}""", null, Scene, "$.node", "unknown key 'node' in a scene; did you mean 'nodes'?", 0 },
        { "misspelt event call key", """{"nodes":[{"name":"A","components":[{"type":"LdCrane","onDone":[{"target":"/A","method":"SetActive","args":false}]}]}]}""", null, Scene, "$.nodes[0].components[0].onDone[0].args", "unknown key 'args' in an event call; did you mean 'arg'?", 0 },
        { "scene name differs from file", """{"name":"Other","nodes":[]}""", null, Scene, "$.name", "expected the scene name \"T\"", 0 },
        { "scene without nodes", """{"name":"T"}""", null, Scene, "$", "a scene needs \"nodes\"", 0 },
        { "empty file", "", null, Scene, "$", "the file is empty", 1 },
    };

    /// <summary>
    /// Rows for a faulty override expect the scene file, not the prefab, because the override is
    /// written there: Arm:LdHook on a prefab without that child fails at
    /// $.nodes[0].overrides['Arm:LdHook']. Override keys contain a colon, and the path shows them
    /// in brackets and quotes instead of after a dot.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_mistake_names_the_file_the_json_path_and_what_was_expected(
        string kind, string scene, string? prefab, string file, string path, string fragment, int line)
    {
        using var content = new ContentFolder().Scene("T", scene);
        // A null prefab writes no file, while an empty string would still write one.
        if (prefab is not null) content.Prefab("P", prefab);

        // Errors itself fails the test when the scene loads or when the failure has another cause,
        // so the list here comes from a LevelDataException.
        var errors = content.Errors("T");

        // Matches the path exactly, so an error on the parent object does not count as one on the
        // key. A key that is absent has no place of its own, and the path is then the object that
        // lacks it: a node without a name is reported at $.nodes[0].
        var at = errors.Where(e => e.JsonPath == path).ToList();
        // One mistake may bring errors at other paths, which are let pass, but the same place must
        // not be reported twice. The message prints the whole list, so a failing row shows what
        // the loader said.
        Assert.True(at.Count == 1, $"{kind}: expected one error at {path}, got:\n{string.Join("\n", errors)}");
        var error = at[0];
        Assert.Equal(file, error.File);
        // A fragment is enough: the rest of the message, such as a list of known fields, may
        // change without touching the row.
        Assert.Contains(fragment, error.Message);
        // Zero marks a row that leaves the line unchecked; real line numbers start at 1.
        if (line > 0) Assert.Equal(line, error.Line);
        // The text form must carry the file and path too, since a printed error shows only that.
        Assert.Contains($"{file}", error.ToString());
        Assert.Contains(path, error.ToString());
    }

    [Fact]
    public void All_mistakes_of_a_file_are_reported_together()
    {
        using var content = new ContentFolder().Scene("T", """
            {
              "nodes": [
                { "name": "A", "components": [ { "type": "LdCrane", "speed": "x", "count": 1.5, "target": "#none" } ] },
                { "name": "B", "components": [ { "type": "Nope" } ] },
              ],
            }
            """);

        var errors = content.Errors("T");

        // Sorting the pairs by path and then line makes the comparison independent of the order in
        // which the loader finds the mistakes. The unresolved target is listed beside the wrong
        // values, so a bad value does not keep references from being checked, and the unknown type
        // in B does not hide the mistakes in A.
        Assert.Equal(
            [
                ("$.nodes[0].components[0].count", 3), ("$.nodes[0].components[0].speed", 3),
                ("$.nodes[0].components[0].target", 3), ("$.nodes[1].components[0].type", 4),
            ],
            errors.Select(e => (e.JsonPath, e.Line)).Order());
        Assert.All(errors, e => Assert.Equal(Scene, e.File));
    }

    [Fact]
    public void A_prefab_used_twice_reports_its_mistake_once()
    {
        using var content = new ContentFolder()
            .Scene("T", """{"nodes":[{"prefab":"P"},{"prefab":"P","name":"P2"}]}""")
            .Prefab("P", """{"name":"P","components":[{"type":"LdHook","lenght":2}]}""");

        // Both instances come from the same file, so its one mistake is one error, not one per
        // use. The second instance changes only the name and leaves the faulty component as it is.
        var error = Assert.Single(content.Errors("T"));
        Assert.Equal(PrefabFile, error.File);
    }

    [Fact]
    public void A_missing_scene_is_a_scene_load_error_naming_the_expected_file()
    {
        using var content = new ContentFolder();
        var source = content.Source();

        // Contains answers false, without throwing, for a name that has no scene file and for one
        // that starts with "..".
        Assert.False(source.Contains("Nope"));
        Assert.False(source.Contains("../scenes/T"));
        // ToList enumerates the sequence so that the build is carried out; the roots list passed
        // in is thrown away.
        var ex = Assert.Throws<Groundwork.Platform.Scene.SceneLoadException>(() => source.Build("Nope", []).ToList());
        // The message names the file that was looked for, which tells a level's author where it
        // should be.
        Assert.Contains("scenes/Nope.scene.json", ex.Message);
    }
}
