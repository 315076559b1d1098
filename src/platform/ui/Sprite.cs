namespace Bellarune.Platform;

/// <summary>
/// A picture for an image. Pictures are drawn by our code by <see cref="shape"/> (the name by
/// default): "coin", "star", "star_empty", "heart", "lock", "unlock", "arrow_left", "arrow_right", "arrow_up",
/// "arrow_down", "check", "close", "pause", "play", "settings", "music", "sound", "music_off", "sound_off",
/// "video", "gift", "clock", "hand", "home", "restart", "info", "share", "cart", "map", "plus",
/// "panel" (rounded rectangle), "pill", "circle", "ring", "knob", "shoe" (sprint), "shine"
/// (a soft diagonal highlight), and the coloured goods of <see cref="GoodsShapes"/>. An authored sprite may instead show a texture (a fabric swatch).
/// </summary>
public sealed class Sprite : Asset
{
    public string shape = "";
    public Texture? texture;
    /// <summary>Corner radius of a panel, in canvas units.</summary>
    public float cornerRadius = 28f;
    /// <summary>Tints the drawn picture before the image's own colour.</summary>
    public Color tint = Color.white;

    public Sprite() { }
    public Sprite(string name, string shape) { this.name = name; this.shape = shape; }

    public string drawShape => string.IsNullOrEmpty(shape) ? name : shape;

    /// <summary>Coloured pictures of the selection panels: the doctors, the baby items and the groceries.</summary>
    public static readonly string[] GoodsShapes =
    [
        "doctor_alex", "doctor_jacob", "doctor_selene",
        "bottle", "pacifier", "diapers", "stroller", "crib",
        "vitamins", "iron_tablets", "folic_acid", "omega3", "belly_balm",
        "apple", "milk", "bread", "eggs", "cheese", "carrot", "banana", "juice", "tomato", "fish", "rice", "water",
    ];

    // After the goods: static fields start in the order written.
    public static readonly string[] BuiltinShapes =
    [
        "coin", "star", "star_empty", "heart", "lock", "unlock", "arrow_left", "arrow_right", "arrow_up", "arrow_down",
        "check", "close", "pause", "play", "settings", "music", "sound", "music_off", "sound_off", "video", "gift",
        "clock", "hand", "home", "restart", "info", "share", "cart", "map", "plus", "panel", "pill", "circle", "ring", "knob",
        "shoe", "shine",
        .. GoodsShapes,
    ];


    static readonly Dictionary<string, Sprite> builtins = new(StringComparer.OrdinalIgnoreCase);

    static Sprite()
    {
        foreach (var s in BuiltinShapes) builtins[s] = new Sprite(s, s);
        builtins["panel_small"] = new Sprite("panel_small", "panel") { cornerRadius = 14f };
    }

    /// <summary>A built-in drawn sprite by name, or null.</summary>
    public static Sprite? Find(string name) => builtins.TryGetValue(name, out var s) ? s : null;

    public static IEnumerable<string> BuiltinNames => builtins.Keys;
}
