namespace Avez.Engine.Localization;

/// <summary>Something that shows a line of text a <see cref="Localize"/> component fills in (the UI text component).</summary>
public interface ILocalizedTextTarget
{
    string Text { set; }
}
