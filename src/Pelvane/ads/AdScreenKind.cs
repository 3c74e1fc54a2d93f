namespace Pelvane.Ads;

/// <summary>What a full-screen advertisement panel is for: a plain interstitial, or one that pays a reward when watched to the end.</summary>
public enum AdScreenKind { Interstitial, Rewarded }
