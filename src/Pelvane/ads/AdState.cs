namespace Pelvane.Ads;

/// <summary>Where an advertisement object stands between its creation and its end.</summary>
public enum AdState { Idle, Loading, Loaded, Failed, Showing, Shown, Destroyed }
