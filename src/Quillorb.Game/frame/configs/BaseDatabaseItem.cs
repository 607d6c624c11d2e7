/// <summary>An item of a <see cref="BaseDatabaseAsset{T}"/>, known by an id.</summary>
public abstract class BaseDatabaseItem
{
    public abstract void DatabaseInit(string id, string name);

    public abstract string GetDatabaseName();

    public abstract string GetDatabaseId();
}
