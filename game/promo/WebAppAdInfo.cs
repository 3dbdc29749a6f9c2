namespace Floeshot.Game.Promo;

/// <summary>One promoted game, as the catalogue lists it (JSON keys are the field names).</summary>
public sealed class WebAppAdInfo
{
    public string Id { get; set; } = "";
    public int Version { get; set; }
    public string Name { get; set; } = "";
    public string VideoURL { get; set; } = "";
    public string AndroidURL { get; set; } = "";
    public string AppleURL { get; set; } = "";
    public string AndroidTenjinURL { get; set; } = "";
    public string AppleTenjinURL { get; set; } = "";

    public WebAppAdInfo Copy() => (WebAppAdInfo)MemberwiseClone();
}
