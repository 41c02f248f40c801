namespace QuarlFramework.Core.Save;

/// <summary>A save file whose bytes do not hold a record of the expected kind.</summary>
public sealed class SaveDataDamagedException(string message) : Exception(message);
