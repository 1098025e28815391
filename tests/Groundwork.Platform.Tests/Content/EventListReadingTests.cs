/*
 * Loads event calls written as level data, fires them with Invoke and reads what happened from
 * LdHook.Calls, where each hook method records its name or argument as text. The first test covers
 * the forms of constant argument with one call each; the second covers the order of several calls,
 * a call on a node itself, and a listener added from code.
 */
namespace Groundwork.Platform.Tests.Content;

public class EventListReadingTests
{
    // method, "arg" JSON (empty: no argument), the call the hook records
    [Theory]
    [InlineData("Ping", "", "Ping")]
    [InlineData("TakeInt", "7", "int 7")]
    [InlineData("TakeInt", "-2147483648", "int -2147483648")]
    [InlineData("TakeFloat", "0.25", "float 0.25")]
    [InlineData("TakeFloat", "3", "float 3")]
    [InlineData("TakeString", "\"Level : 3\"", "string Level : 3")]
    [InlineData("TakeBool", "true", "bool True")]
    [InlineData("TakeNode", "{ \"node\": \"../Depot/Bay\" }", "node /Site/Depot/Bay")]
    [InlineData("TakeNode", "{ \"node\": \"#bay\" }", "node /Site/Depot/Bay")]
    [InlineData("TakeHook", "{ \"component\": \"#hook\" }", "hook /Site/Crane/Hook")]
    [InlineData("TakeHook", "{ \"component\": \"/Site/Crane/Hook:LdHook\" }", "hook /Site/Crane/Hook")]
    public void A_call_with_each_kind_of_constant_invokes_the_right_method(string method, string arg, string expected)
    {
        // An empty arg leaves the key out altogether, since a null argument is an error in level
        // data.
        var argPart = arg.Length == 0 ? "" : $", \"arg\": {arg}";
        // The onDone list sits on Crane, so relative paths start there: Hook is its child, and
        // ../Depot/Bay goes up to Site and down to Bay.
        using var content = new ContentFolder().Scene("T", $$"""
            { "nodes": [ { "name": "Site", "children": [
                { "name": "Crane", "components": [ { "type": "LdCrane",
                    "onDone": [ { "target": "Hook", "type": "LdHook", "method": "{{method}}"{{argPart}} } ] } ],
                  "children": [ { "name": "Hook", "id": "hook", "components": [ { "type": "LdHook" } ] } ] },
                { "name": "Depot", "children": [ { "name": "Bay", "id": "bay" } ] },
            ] } ] }
            """);

        var site = content.Load("T")[0];
        var crane = site.Find("Crane")!.GetComponent<LdCrane>()!;
        var hook = site.Find("Crane/Hook")!.GetComponent<LdHook>()!;

        // Loading must bind the call without running it.
        Assert.Empty(hook.Calls);
        crane.onDone.Invoke();
        Assert.Equal([expected], hook.Calls);
    }

    [Fact]
    public void Calls_run_in_order_and_a_call_without_type_targets_the_node()
    {
        using var content = new ContentFolder().Scene("T", """
            { "nodes": [
              { "name": "Panel", "components": [ { "type": "LdCrane", "onDone": [
                  { "target": "#hook", "type": "LdHook", "method": "TakeInt", "arg": 1 },
                  { "target": "/Door", "method": "SetActive", "arg": false },
                  { "target": "#hook", "type": "LdHook", "method": "TakeInt", "arg": 2 },
              ] } ] },
              { "name": "Door" },
              { "name": "Hook", "id": "hook", "components": [ { "type": "LdHook" } ] },
            ] }
            """);

        var roots = content.Load("T");
        var hook = roots[2].GetComponent<LdHook>()!;
        var onDone = roots[0].GetComponent<LdCrane>()!.onDone;

        // Joins the three calls from the data; the record below shows it running after them.
        onDone.AddListener(() => hook.Calls.Add("code"));
        onDone.Invoke();

        // SetActive stands between the two TakeInt calls but leaves no record here, so the door's
        // state is checked instead.
        Assert.Equal(["int 1", "int 2", "code"], hook.Calls);
        Assert.False(roots[1].ActiveSelf);
        onDone.RemoveAllListeners();
        // The three calls from the data survive the removal of listeners.
        Assert.Equal(3, onDone.Calls.Count);
    }
}
