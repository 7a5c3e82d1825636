namespace Trovala.Backend.Platform.Seed;

/// <summary>The seed folder is missing, unreadable or breaks a rule the client depends on.</summary>
public sealed class PlatformSeedException(string message) : Exception(message);
