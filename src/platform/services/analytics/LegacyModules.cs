namespace ZMK.Modules;

/// <summary>How the maker's older modules know the analytics service. It asks nothing of it.</summary>
public interface IAnalytics;
