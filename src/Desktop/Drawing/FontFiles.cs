namespace Desktop.Drawing;

/// <summary>The fonts shipped in the fonts folder next to the program.</summary>
public static class FontFiles
{
    /// <summary>The CJK font subset all text is drawn with.</summary>
    public const string Primary = "NotoSansCJKsc-Subset.otf";
}
