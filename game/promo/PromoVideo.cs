namespace Floeshot.Game.Promo;

/// <summary>One video still to download.</summary>
public sealed record PromoVideo(string Id, string VideoURL);
