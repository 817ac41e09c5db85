using SpriteGen;

// Draws the game's equipment pictures, the empty worn-slot icons, the combatant card and the game's icon into the
// sprites folder (default: src/Game/sprites of the repository this runs in).
var output = args.Length > 0 ? args[0] : DefaultOutput();
Directory.CreateDirectory(Path.Combine(output, "zb"));
Directory.CreateDirectory(Path.Combine(output, "ui"));
var written = 0;
for (var kind = 0; kind < Pictures.Kinds.Length; kind++)
{
    var (stem, empty) = Pictures.Kinds[kind];
    for (var tier = 1; tier <= Pictures.Tiers; tier++)
        written += Save(Pictures.Piece(kind, tier), Path.Combine(output, "zb", stem + tier + ".png"));
    written += Save(Pictures.EmptyIcon(kind), Path.Combine(output, empty + ".png"));
}
written += Save(Pictures.CombatantCard(), Path.Combine(output, "ui", "slot.png"));
written += Save(Icon.Draw(), Path.Combine(output, "ui", "icon.png"));
Console.WriteLine($"{written} pictures written to {Path.GetFullPath(output)}");
return 0;

static int Save(Canvas c, string path)
{
    File.WriteAllBytes(path, Png.Encode(c.Width, c.Height, c.ToRgba()));
    return 1;
}

static string DefaultOutput()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "IdleClient.slnx"))) return Path.Combine(dir.FullName, "src", "Game", "sprites");
    return Path.Combine(Directory.GetCurrentDirectory(), "sprites");
}
