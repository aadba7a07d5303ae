using Platform.Json;

namespace Platform.Content;

/// <summary>
/// A named text asset (a definition file). The text is read on first use, so a missing file is
/// reported where the game reads it, with the file's name.
/// </summary>
[JsonOpaque]
public sealed class TextResource
{
    private readonly Func<string> read;
    private string? text;

    public TextResource(string name, Func<string> read)
    {
        Name = name;
        this.read = read;
    }

    public string Name { get; }

    /// <summary>The whole text; throws <see cref="FileNotFoundException"/> naming the file when it is missing.</summary>
    public string Text => text ??= read();

    public static TextResource FromFile(string path) =>
        new(Path.GetFileName(path), () =>
        {
            if (!File.Exists(path)) throw new FileNotFoundException($"{Path.GetFileName(path)}: file not found ({path})", path);
            return File.ReadAllText(path, System.Text.Encoding.UTF8);
        });

    public static TextResource FromString(string name, string content) => new(name, () => content);

    public override string ToString() => Name;
}
