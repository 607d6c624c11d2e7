namespace Quillorb.Engine.Assets;

/// <summary>An asset class that checks its own values after it is read.</summary>
public interface IAssetValidator
{
    /// <summary>
    /// Called by <see cref="ResourceStore"/> right after the asset is deserialized, before it is returned or cached.
    /// Report each problem with <see cref="AssetValidationContext.Fail"/>; any failure makes the load throw
    /// an <see cref="AssetException"/> naming the file.
    /// </summary>
    void Validate(AssetValidationContext context);
}
