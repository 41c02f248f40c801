using Avez.Engine;
using Avez.Engine.Content;

namespace Auto.AutoSyncSystem;

/// <summary>A marker some scenes carry; it does nothing at run time.</summary>
[ContentType]
public class AutoSyncSystemController : Behaviour
{
}
