/*
 * Pairs a challenge action type with its sprite, both fixed at construction; the sprite may be
 * null, so callers must cope with having no icon.
 */
using SharedContracts.Enums;
using Tidecall.Engine.UI;

namespace Helpers.Challenges;

/// <summary>The icon of a kind of challenge action.</summary>
public class ChallengeIconData
{
    private readonly ChallengeActionType _actionType;
    private readonly Sprite? _sprite;

    public ChallengeIconData(ChallengeActionType actionType, Sprite? sprite)
    {
        _actionType = actionType;
        _sprite = sprite;
    }

    public ChallengeActionType ActionType => _actionType;

    public Sprite? Sprite => _sprite;
}
