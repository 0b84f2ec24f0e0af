namespace Koban.Contracts;

/// <summary>One advertisement for a placement. Colours are "#RRGGBB".</summary>
public sealed record AdvertisementInfo(
    string AdId,
    string GameId,
    string Placement,
    string Title,
    string Body,
    string BackgroundColor,
    string TextColor,
    string ClickUrl);
