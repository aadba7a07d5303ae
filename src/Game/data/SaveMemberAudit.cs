using System.Reflection;
using System.Text.Json;

namespace Game.Data;

/// <summary>
/// Compares the members of a save's JSON objects with the public fields of the records they were
/// read into: unknown, duplicate and missing members are legal to read (unknown ones are ignored,
/// the last duplicate wins, missing ones keep the new value), but each is a sign of damage that
/// silently loses progress, so each is named ("unknown member basicData.mOney").
/// </summary>
public static class SaveMemberAudit
{
    /// <summary>The findings for <paramref name="json"/>, read as <paramref name="type"/>; empty for a clean save.</summary>
    public static List<string> Find(ReadOnlyMemory<byte> json, Type type)
    {
        var findings = new List<string>();
        using JsonDocument document = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 64 });
        Visit(document.RootElement, type, "", findings);
        return findings;
    }

    private static void Visit(JsonElement element, Type type, string path, List<string> findings)
    {
        if (element.ValueKind == JsonValueKind.Array && SaveShape.ElementType(type) is Type itemType)
        {
            int index = 0;
            foreach (JsonElement item in element.EnumerateArray()) Visit(item, itemType, $"{path}[{index++}]", findings);
            return;
        }
        if (element.ValueKind != JsonValueKind.Object || !SaveShape.IsRecord(type)) return;

        Dictionary<string, FieldInfo> fields = SaveShape.Fields(type);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (JsonProperty member in element.EnumerateObject())
        {
            string memberPath = path.Length == 0 ? member.Name : path + "." + member.Name;
            if (!fields.TryGetValue(member.Name, out FieldInfo? field))
            {
                findings.Add("unknown member " + memberPath);
                continue;
            }
            if (!seen.Add(member.Name))
            {
                findings.Add("duplicate member " + memberPath);
                continue;
            }
            Visit(member.Value, field.FieldType, memberPath, findings);
        }
        foreach (string name in fields.Keys)
            if (!seen.Contains(name)) findings.Add("missing member " + (path.Length == 0 ? name : path + "." + name));
    }
}
