/// <summary>Asset folder names kept from the editor side.</summary>
public static class AssetDefineConstants
{
    public const string CONFIGS = "Configs/";
    public const string VEHICLE = "Configs/Vehicle/";
    public const string VEHICLE_MODULES = "Modules/";
}
