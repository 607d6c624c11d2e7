/*
 * Holds the palette and the menu and play camera views as values the asset reader fills in. The
 * reader writes the private fields under their JSON names, and the rest of the game sees them
 * through get-only properties. GameAssets.ValidateAll loads it at launch with the other configs,
 * and Init has nothing to prepare.
 */
using System.Numerics;
using System.Text.Json.Serialization;
using Quillorb.Engine.Assets;
using Quillorb.Engine.Rendering;

/// <summary>Palette and camera views of the game.</summary>
public sealed class GameConfig : Config, IAssetValidator
{
#pragma warning disable CS0649 // written by the asset reader
    /// <summary>
    /// The converter turns hex text such as "#RRGGBB" into a Color. It runs only when the property
    /// is present, so an asset that leaves the colour out keeps default(Color) without an error.
    /// </summary>
    [JsonInclude, JsonPropertyName("Green"), JsonConverter(typeof(HexColorJsonConverter))]
    private Color _green;

    [JsonInclude, JsonPropertyName("Red"), JsonConverter(typeof(HexColorJsonConverter))]
    private Color _red;

    [JsonInclude, JsonPropertyName("Blue"), JsonConverter(typeof(HexColorJsonConverter))]
    private Color _blue;

    [JsonInclude, JsonPropertyName("Cyan"), JsonConverter(typeof(HexColorJsonConverter))]
    private Color _cyan;

    [JsonInclude, JsonPropertyName("Orange"), JsonConverter(typeof(HexColorJsonConverter))]
    private Color _orange;

    [JsonInclude, JsonPropertyName("Violet"), JsonConverter(typeof(HexColorJsonConverter))]
    private Color _violet;

    [JsonInclude, JsonPropertyName("CameraMenuPosition")]
    private Vector3 _cameraMenuPosition;

    [JsonInclude, JsonPropertyName("CameraMenuZoom")]
    private float _cameraMenuZoom;

    [JsonInclude, JsonPropertyName("CameraGamePosition")]
    private Vector3 _cameraGamePosition;

    [JsonInclude, JsonPropertyName("CameraGameZoom")]
    private float _cameraGameZoom;

#pragma warning restore CS0649

    /// <summary>
    /// JsonIgnore keeps the serializer from seeing two members called "Green", this property and
    /// the renamed field, which it would reject as a name collision.
    /// </summary>
    [JsonIgnore] public Color Green => _green;
    [JsonIgnore] public Color Red => _red;
    [JsonIgnore] public Color Blue => _blue;
    [JsonIgnore] public Color Cyan => _cyan;
    [JsonIgnore] public Color Orange => _orange;
    [JsonIgnore] public Color Violet => _violet;

    /// <summary>World position of the camera while the main menu shows.</summary>
    [JsonIgnore] public Vector3 CameraMenuPosition => _cameraMenuPosition;

    /// <summary>Orthographic size (half the visible height) of the camera while the main menu shows.</summary>
    [JsonIgnore] public float CameraMenuZoom => _cameraMenuZoom;

    /// <summary>World position of the camera during play.</summary>
    [JsonIgnore] public Vector3 CameraGamePosition => _cameraGamePosition;

    /// <summary>Orthographic size of the camera during play.</summary>
    [JsonIgnore] public float CameraGameZoom => _cameraGameZoom;

    public override void Init()
    {
    }

    public void Validate(AssetValidationContext context)
    {
        // Half the visible height must be positive. A file that omits the field leaves it at 0,
        // which is refused here too.
        context.Above("$.CameraMenuZoom", _cameraMenuZoom, 0f);
    }
}
