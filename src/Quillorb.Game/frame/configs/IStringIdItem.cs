/// <summary>Something known by a string id and a display name.</summary>
public interface IStringIdItem
{
    string ItemId { get; }

    string ItemName { get; }
}
