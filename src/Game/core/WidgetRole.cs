namespace Game.Core;

/// <summary>
/// Resolves the roles of a positional widget list once, for a typed view built at creation. A role
/// whose position is past the list's end or empty fails at once, with a message naming the role.
/// </summary>
public readonly struct WidgetRole(string owner)
{
    /// <summary>The widget that plays <paramref name="role"/> at <paramref name="position"/> of the list <paramref name="listName"/>.</summary>
    public T Of<T>(IReadOnlyList<T> list, string listName, int position, string role) where T : class
    {
        if (position < list.Count && list[position] is T widget) return widget;
        string why = position < list.Count ? "is empty" : $"is past the end of a list of {list.Count}";
        throw new InvalidOperationException($"{owner} has no {role}: {listName}[{position}] {why}.");
    }
}
