/*
 * Checks which component types a TypeRegistry accepts and how it finds them by name. Types are
 * registered from a list or a whole assembly, then looked up by their short class name, so two
 * classes sharing that name cannot both be held.
 */
using Groundwork.Platform.Content;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Tests.Content;

public class TypeRegistryTests
{
    /// <summary>
    /// Nesting gives two distinct types with the same short name, LdProbe.
    /// </summary>
    public static class FirstKit
    {
        public sealed class LdProbe : Component { }
    }

    public static class SecondKit
    {
        public sealed class LdProbe : Component { }
    }

    public abstract class LdAbstractPart : Component { }

    [Fact]
    public void Two_component_classes_with_one_name_are_refused_at_registration()
    {
        var registry = new TypeRegistry().Register([typeof(FirstKit.LdProbe)]);

        var ex = Assert.Throws<InvalidOperationException>(() => registry.Register([typeof(SecondKit.LdProbe)]));

        Assert.Contains("'LdProbe'", ex.Message);
        Assert.Contains("FirstKit", ex.Message);
        Assert.Contains("SecondKit", ex.Message);
        // The refused registration must leave the earlier one in place.
        Assert.Same(typeof(FirstKit.LdProbe), registry.GetComponentType("LdProbe"));
    }

    [Theory]
    [InlineData(typeof(LdAbstractPart))]
    [InlineData(typeof(LdObjective))]
    public void Only_creatable_component_classes_can_be_registered(Type type)
    {
        Assert.Throws<ArgumentException>(() => new TypeRegistry().Register([type]));
    }

    [Fact]
    public void Registering_the_same_types_again_changes_nothing()
    {
        // Repeating the very same type is not a name clash, so nothing may throw here.
        var registry = new TypeRegistry().Register(ContentFolder.TestComponents).Register(ContentFolder.TestComponents);
        registry.Register(typeof(Node).Assembly).Register(typeof(Node).Assembly);

        Assert.True(registry.TryGetComponentType("LdHook", out var hook));
        Assert.Same(typeof(LdHook), hook);
        // Lookup is case-sensitive.
        Assert.False(registry.TryGetComponentType("ldhook", out _));
    }
}
