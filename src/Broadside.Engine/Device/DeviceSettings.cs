namespace Broadside.Engine.Device;

/// <summary>The application's own facts, from its settings.</summary>
/// <param name="ApplicationVersion">The version text, such as "1.12".</param>
/// <param name="ApplicationIdentifier">The package identifier, such as "com.example.broadside".</param>
public sealed record DeviceSettings(string ApplicationVersion, string ApplicationIdentifier);
