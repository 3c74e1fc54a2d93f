namespace Pelvane.Ads;

/// <summary>Where a banner stands on the window: centred at the top or at the bottom edge.</summary>
public enum AdPosition { Top, Bottom }
