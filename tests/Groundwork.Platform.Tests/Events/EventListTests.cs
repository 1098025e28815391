/*
 * Checks EventList, which runs calls bound from level data and then listeners added in code. Setup
 * puts two Receiver components in a headless host, and Bind turns a target, a method name and an
 * optional constant into an EventCall. Invoking the list makes each Receiver note what it was
 * given, and the tests compare those notes. Other tests cover binding failures, removal of
 * listeners and a call that throws.
 */
using Groundwork.Platform.Events;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Tests.Events;

public class EventListTests
{
    /// <summary>
    /// Each method notes the parameter type as well as the value, so a test can tell which overload
    /// ran and whether a number was converted. Hidden is private on purpose: binding to it must
    /// fail.
    /// </summary>
    public sealed class Receiver : Component
    {
        public readonly List<string> Got = [];

        public void Ping() => Got.Add("Ping");
        public void SetCount(int v) => Got.Add($"int {v}");
        public void SetSpeed(float v) => Got.Add($"float {v}");
        public void SetText(string v) => Got.Add($"string {v}");
        public void SetFlag(bool v) => Got.Add($"bool {v}");
        public void SetTarget(Node v) => Got.Add($"node {v.Path}");
        public void SetOther(Receiver v) => Got.Add($"component {v.Node.Path}");
        public void Amount(float v) => Got.Add($"float {v}");
        public void Amount(int v) => Got.Add($"int {v}");
        public void Fail() => throw new InvalidOperationException("broken call");
        private void Hidden() => Got.Add("Hidden");
    }

    /// <summary>
    /// The nodes are added to a host so that their components have an engine, which is where a
    /// failing call is logged.
    /// </summary>
    private static (HeadlessHost Host, Receiver A, Receiver B) Setup()
    {
        var host = new HeadlessHost();
        var a = host.Add(new Node("a")).AddComponent<Receiver>();
        var b = host.Add(new Node("b")).AddComponent<Receiver>();
        return (host, a, b);
    }

    /// <summary>
    /// For bindings expected to succeed; when one does not, the test fails with the binder's own
    /// reason as its message.
    /// </summary>
    private static EventCall Bind(object target, string method, object? arg = null)
    {
        var call = EventCall.TryBind(target, method, arg, out var error);
        Assert.True(call is not null, error);
        return call!;
    }

    [Fact]
    public void Level_data_calls_run_in_order_then_code_listeners_in_order()
    {
        var (_, a, b) = Setup();
        var order = new List<string>();
        var list = new EventList();
        list.AddCall(Bind(b, nameof(Receiver.Ping)));
        list.AddCall(Bind(a, nameof(Receiver.SetCount), 1));
        list.AddListener(() => order.Add("first listener"));
        // The count is read when the listener runs, so "after 2 calls" shows that both level data
        // calls had finished by then.
        list.AddListener(() => order.Add($"second listener after {a.Got.Count + b.Got.Count} calls"));
        list.Invoke();
        Assert.Equal(["Ping"], b.Got);
        Assert.Equal(["int 1"], a.Got);
        Assert.Equal(["first listener", "second listener after 2 calls"], order);
    }

    /// <summary>
    /// The argument is a function because the receiver it may need exists only once the test has
    /// run Setup. An int 3 reaches SetSpeed as a float, but for Amount, which has both overloads, 4
    /// must pick the int one although the float one would also accept it.
    /// </summary>
    public static TheoryData<string, Func<Receiver, object>, string> Constants => new()
    {
        { nameof(Receiver.SetCount), _ => 7, "int 7" },
        { nameof(Receiver.SetSpeed), _ => 2.5f, "float 2.5" },
        { nameof(Receiver.SetSpeed), _ => 3, "float 3" },
        { nameof(Receiver.SetText), _ => "Level 3", "string Level 3" },
        { nameof(Receiver.SetFlag), _ => true, "bool True" },
        { nameof(Receiver.SetTarget), other => other.Node, "node /b" },
        { nameof(Receiver.SetOther), other => other, "component /b" },
        { nameof(Receiver.Amount), _ => 4, "int 4" },
        { nameof(Receiver.Amount), _ => 4.5f, "float 4.5" },
    };

    [Theory]
    [MemberData(nameof(Constants))]
    public void Constant_argument_reaches_the_method(string method, Func<Receiver, object> argument, string expected)
    {
        var (_, a, b) = Setup();
        var list = new EventList();
        list.AddCall(Bind(a, method, argument(b)));
        list.Invoke();
        // The second run shows that the constant stays bound to the call and is not used up.
        list.Invoke();
        Assert.Equal([expected, expected], a.Got);
    }

    [Fact]
    public void Node_can_be_the_target_of_a_call()
    {
        var (_, a, _) = Setup();
        var list = new EventList();
        list.AddCall(Bind(a.Node, nameof(Node.SetActive), false));
        list.Invoke();
        Assert.False(a.Node.ActiveSelf);
    }

    [Theory]
    [InlineData("Pong", null, "Receiver has no public method 'Pong' without arguments")]
    [InlineData("Hidden", null, "Receiver has no public method 'Hidden' without arguments")]
    [InlineData("SetCount", "seven", "Receiver has no public method 'SetCount' taking a string")]
    [InlineData("SetFlag", 1.5f, "Receiver has no public method 'SetFlag' taking a float")]
    public void Binding_a_method_that_does_not_fit_fails_with_a_reason(string method, object? argument, string expected)
    {
        var (_, a, _) = Setup();
        // A failed binding returns null with a reason instead of throwing. A private method gets
        // the same message as one that does not exist.
        Assert.Null(EventCall.TryBind(a, method, argument, out var error));
        Assert.Equal(expected, error);
    }

    [Fact]
    public void Removing_all_listeners_keeps_the_level_data_calls()
    {
        var (_, a, _) = Setup();
        var heard = 0;
        var list = new EventList();
        list.AddCall(Bind(a, nameof(Receiver.Ping)));
        list.AddListener(() => heard++);
        list.AddListener(() => heard += 10);
        list.Invoke();
        list.RemoveAllListeners();
        list.Invoke();
        // The first run adds 1 and 10. Had either listener survived the removal, the second run
        // would have raised the total above 11.
        Assert.Equal(11, heard);
        Assert.Equal(["Ping", "Ping"], a.Got);
        Assert.Single(list.Calls);
        Assert.Equal(0, list.ListenerCount);
    }

    [Fact]
    public void Listener_removed_while_the_list_runs_still_finishes_this_run_and_is_gone_next_time()
    {
        var list = new EventList();
        var calls = new List<string>();
        // Declared before the first listener so that the lambda can capture it; it is assigned
        // before Invoke, so the lambda sees the real delegate when it runs.
        Action? second = null;
        list.AddListener(() => { calls.Add("first"); list.RemoveListener(second!); });
        second = () => calls.Add("second");
        list.AddListener(second);
        list.Invoke();
        list.Invoke();
        // The first run still reaches "second" after its removal, and the second run has only
        // "first" left, whose repeated removal does no harm.
        Assert.Equal(["first", "second", "first"], calls);
    }

    [Fact]
    public void Failing_call_is_logged_on_its_targets_engine_and_the_rest_still_run()
    {
        var (host, a, b) = Setup();
        var list = new EventList();
        // The failing call goes in first, so the later call and the listener can run only if
        // Invoke carries on after the exception.
        list.AddCall(Bind(a, nameof(Receiver.Fail)));
        list.AddCall(Bind(b, nameof(Receiver.Ping)));
        var heard = false;
        list.AddListener(() => heard = true);
        list.Invoke();
        Assert.Equal(["Ping"], b.Got);
        Assert.True(heard);
        // The log names the exception the method itself threw, along with the method and the node
        // path; only the start of the line is compared.
        Assert.Single(host.LogLines, l => l.StartsWith("event call Receiver.Fail on /a threw InvalidOperationException: broken call"));
    }
}
