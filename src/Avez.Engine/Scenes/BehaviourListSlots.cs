using System.Runtime.CompilerServices;

namespace Avez.Engine;

/// <summary>A behaviour's place in each of the world's per-frame lists, by <see cref="BehaviourList.Slot"/>: index + 1, 0 when not in it.</summary>
[InlineArray(BehaviourList.SlotCount)]
internal struct BehaviourListSlots
{
    private int _element;
}
