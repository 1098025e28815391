namespace Groundwork.Platform.Ui;

/// <summary>
/// What an image shows: a procedural shape (<see cref="kind"/>) drawn in the image's colour, or a
/// picture decoded from validated image bytes (<see cref="picture"/>).
/// </summary>
public sealed class Sprite
{
    private static readonly Sprite[] Builtins = CreateBuiltins();

    public SpriteKind kind;

    /// <summary>Corner radius of a rounded panel in canvas units (a Simple image scales it with the rect).</summary>
    public float cornerRadius = 24f;

    /// <summary>Line thickness of outline shapes (ring, check, cross, arrows' shafts) as a fraction of the smaller side.</summary>
    public float thickness = 0.14f;

    /// <summary>The picture of a <see cref="SpriteKind.Picture"/> sprite.</summary>
    public UiTexture? picture;

    public string name = "";

    public Sprite() { }

    public Sprite(SpriteKind kind, string? name = null)
    {
        this.kind = kind;
        this.name = name ?? kind.ToString();
    }

    /// <summary>A shared sprite of the given shape (do not change its fields; make a new Sprite instead).</summary>
    public static Sprite Builtin(SpriteKind kind) => Builtins[(int)kind];

    public static Sprite FromPicture(UiTexture picture, string? name = null) =>
        new(SpriteKind.Picture, name) { picture = picture };

    /// <summary>Looks a procedural sprite up by its kind name, ignoring case ("lock", "RoundedPanel").</summary>
    public static bool TryParse(string? text, out Sprite sprite)
    {
        sprite = null!;
        if (string.IsNullOrWhiteSpace(text) || !char.IsLetter(text[0]) || !Enum.TryParse<SpriteKind>(text, ignoreCase: true, out var kind)) return false;
        if (kind == SpriteKind.Picture || !Enum.IsDefined(kind)) return false;
        sprite = Builtin(kind);
        return true;
    }

    public static Sprite Parse(string text)
    {
        if (TryParse(text, out var s)) return s;
        var names = string.Join(", ", Enum.GetNames<SpriteKind>().Where(n => n != nameof(SpriteKind.Picture)));
        throw new FormatException($"'{text}' is not a sprite name: expected one of {names}");
    }

    private static Sprite[] CreateBuiltins()
    {
        var kinds = Enum.GetValues<SpriteKind>();
        var all = new Sprite[kinds.Length];
        foreach (var k in kinds) all[(int)k] = new Sprite(k);
        return all;
    }

    public override string ToString() => name.Length > 0 ? name : kind.ToString();
}
