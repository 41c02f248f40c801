namespace Duel;

/// <summary>The opponent's attacks; each name is the animator trigger that starts that attack.</summary>
public enum DuelAnimationStateTypes
{
    Attack_A = 0,
    Attack_B = 1,
    Attack_C = 2,
}
