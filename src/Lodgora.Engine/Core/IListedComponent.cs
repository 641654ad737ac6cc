namespace Lodgora.Engine;

/// <summary>
/// A component the world keeps in a list while it is enabled (renderers, effects), so that a pass over them walks
/// no other object. The component remembers its place, which makes adding and removing constant time: the last
/// entry takes a removed one's place. -1 while unlisted.
/// </summary>
internal interface IListedComponent
{
    int ListIndex { get; set; }
}

internal static class ListedComponents
{
    public static void Add<T>(List<T> list, T item) where T : IListedComponent
    {
        if (item.ListIndex >= 0) return;
        item.ListIndex = list.Count;
        list.Add(item);
    }

    public static void Remove<T>(List<T> list, T item) where T : IListedComponent
    {
        int i = item.ListIndex;
        if (i < 0) return;
        int last = list.Count - 1;
        if (i != last)
        {
            list[i] = list[last];
            list[i].ListIndex = i;
        }
        list.RemoveAt(last);
        item.ListIndex = -1;
    }
}
