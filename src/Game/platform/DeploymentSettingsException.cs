namespace Trovala.Platform;

/// <summary>The deployment settings file is missing or unusable. Messages never quote a setting's value.</summary>
public sealed class DeploymentSettingsException(string message, Exception? inner = null) : Exception(message, inner);
