/// <summary>A designer list of items looked up by id.</summary>
public abstract class BaseDatabaseAsset<T>
    where T : BaseDatabaseItem
{
    public List<T> Items = [];

    /// <summary>The first item whose id is <paramref name="id"/> (ordinal), or null.</summary>
    public T? GetById(string id)
    {
        var index = GetIndexById(id);
        return index < 0 ? null : Items[index];
    }

    /// <summary>The index of the first item whose id is <paramref name="id"/> (ordinal), or -1.</summary>
    public int GetIndexById(string id) =>
        Items.FindIndex(item => string.Equals(item.GetDatabaseId(), id, StringComparison.Ordinal));
}
