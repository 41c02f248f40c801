namespace QuarlFramework.Core.Save;

/// <summary>A save record that knows which of its values make sense; a file holding one that does not is damaged.</summary>
public interface ISaveRecordCheck
{
    /// <summary>What is wrong with the record's values, or null when they all make sense.</summary>
    string? WhyDamaged();
}
