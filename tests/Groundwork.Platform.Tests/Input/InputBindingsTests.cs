using Groundwork.Platform.Input;

namespace Groundwork.Platform.Tests.Input;

public class InputBindingsTests
{
    [Theory]
    [InlineData("""{ "axes": [ { "name": "H", "positive": ["Dee"] } ] }""", "$.axes[0].positive[0]", "not a key")]
    [InlineData("""{ "axes": [ { "name": "H", "positive": [999] } ] }""", "$.axes[0].positive[0]", "not a key")]
    [InlineData("""{ "axes": [ { "name": "H", "gamepad": [{ "axis": "LeftZ" }] } ] }""", "$.axes[0].gamepad[0].axis", "not a gamepad axis")]
    [InlineData("""{ "axes": [ { "name": "H", "gamepad": [{ "invert": true }] } ] }""", "$.axes[0].gamepad[0]", "missing \"axis\"")]
    [InlineData("""{ "axes": [ { "name": "H", "negativeButtons": ["Triangle"] } ] }""", "$.axes[0].negativeButtons[0]", "not a gamepad button")]
    [InlineData("""{ "axes": [ { "name": "H" }, { "name": "H" } ] }""", "$.axes[1].name", "defined twice")]
    [InlineData("""{ "axes": [ { "positive": ["A"] } ] }""", "$.axes[0]", "missing \"name\"")]
    [InlineData("""{ "axes": [ { "name": "H", "postive": ["A"] } ] }""", "$.axes[0].postive", "unknown field")]
    [InlineData("""{ "deadZone": 1.5, "axes": [] }""", "$.deadZone", "out of range")]
    [InlineData("""{ "deadZone": 0.6, "outerDeadZone": 0.5, "axes": [] }""", "$", "must stay below 1")]
    [InlineData("""{ "axis": [] }""", "$.axis", "unknown field")]
    [InlineData("""{ }""", "$", "missing \"axes\"")]
    [InlineData("""[ 1 ]""", "$", "expected an object")]
    [InlineData("""{ "axes": [ """, "test.json", "not valid JSON")]
    public void Bad_bindings_name_the_file_the_path_and_the_problem(string json, string path, string problem)
    {
        var ex = Assert.Throws<InputBindingsException>(() => InputBindings.Parse(json, "test.json"));
        Assert.StartsWith("test.json: ", ex.Message);
        Assert.Contains(path, ex.Message);
        Assert.Contains(problem, ex.Message);
    }

    [Fact]
    public void Keys_are_read_by_name_in_any_case_or_by_raylib_number()
    {
        var b = InputBindings.Parse("""{ "axes": [ { "name": "H", "positive": ["left", "Seven", 56], "mouseWheel": -2, "deadZone": 0.1 } ] }""", "t");
        var axis = Assert.Single(b.Axes);
        Assert.Equal([263, 55, 56], axis.PositiveKeys);
        Assert.Equal(-2f, axis.MouseWheelScale);
        Assert.Equal(0.1f, axis.DeadZone);
    }

    [Fact]
    public void Shipped_axes_file_loads_with_the_excavator_axes()
    {
        var path = Path.Combine(RepoRoot(), "content", "input", "axes.json");
        var bindings = InputBindings.Load(path);
        var names = bindings.Axes.Select(a => a.Name).ToHashSet();
        foreach (var expected in new[] { "Horizontal", "Vertical", "ExcvatorBody", "ExcvatorArm", "ExcvatorForeArm", "ExcvatorHand" })
            Assert.Contains(expected, names);
        // A brake and the machine buttons only push one way; every other axis has a key each way.
        string[] oneSided = ["Brake", "Drop", "CabView", "HookView"];
        Assert.All(bindings.Axes, a => Assert.True(a.PositiveKeys.Length > 0 && (a.NegativeKeys.Length > 0 || oneSided.Contains(a.Name)), a.Name + " has a key pair"));
    }

    [Fact]
    public void Missing_file_is_an_error_naming_it()
    {
        var ex = Assert.Throws<InputBindingsException>(() => InputBindings.Load("/nonexistent/axes.json"));
        Assert.StartsWith("/nonexistent/axes.json: ", ex.Message);
    }

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Groundwork.sln"))) return dir.FullName;
        throw new InvalidOperationException("repository root not found above " + AppContext.BaseDirectory);
    }
}
