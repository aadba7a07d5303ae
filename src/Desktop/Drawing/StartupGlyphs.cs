using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using Platform.Runtime;
using Platform.Scene;
using Platform.Widgets;

namespace Desktop.Drawing;

/// <summary>
/// The code points worth baking before the first frame: the definition files' characters, the
/// string literals of the game's assemblies and every label and sprite symbol of the built scene.
/// Anything else is baked the first time it is shown.
/// </summary>
internal static class StartupGlyphs
{
    public static HashSet<int> Collect(Engine engine, string contentFolder, IEnumerable<Assembly> assemblies)
    {
        var set = new HashSet<int>();
        if (Directory.Exists(contentFolder))
        {
            foreach (string file in Directory.EnumerateFiles(contentFolder, "*.json"))
            {
                try
                {
                    FontAtlas.AddCodepoints(File.ReadAllText(file), set);
                }
                catch (IOException)
                {
                }
            }
        }
        foreach (Assembly assembly in assemblies) AddLiterals(assembly, set);
        IReadOnlyList<GameObject> roots = engine.Roots;
        for (int i = 0; i < roots.Count; i++) AddScene(roots[i], set);
        set.RemoveWhere(static cp => cp < 32 || cp is >= 0xD800 and < 0xE000);
        return set;
    }

    private static void AddScene(GameObject obj, HashSet<int> set)
    {
        foreach (Component c in obj.Components)
        {
            if (c is Label label) FontAtlas.AddCodepoints(label.Text, set);
            else if (c is Image { Sprite: { } sprite }) FontAtlas.AddCodepoints(sprite.Symbol, set);
        }
        foreach (GameObject child in obj.Children) AddScene(child, set);
    }

    /// <summary>Non-ASCII characters of the assembly's string literals (its user-string heap).</summary>
    private static void AddLiterals(Assembly assembly, HashSet<int> set)
    {
        if (string.IsNullOrEmpty(assembly.Location) || !File.Exists(assembly.Location)) return;
        try
        {
            using FileStream stream = File.OpenRead(assembly.Location);
            using var pe = new PEReader(stream);
            MetadataReader reader = pe.GetMetadataReader();
            for (UserStringHandle h = MetadataTokens.UserStringHandle(1); !h.IsNil; h = reader.GetNextHandle(h))
            {
                string literal = reader.GetUserString(h);
                foreach (char ch in literal)
                    if (ch > 0x7F) { FontAtlas.AddCodepoints(literal, set); break; }
            }
        }
        catch (Exception e) when (e is IOException or BadImageFormatException or InvalidOperationException)
        {
        }
    }
}
