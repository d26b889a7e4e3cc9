using System.Numerics;

namespace InGameMessages
{
    /// <summary>The combo bonus while the line tension is inside the bonus range.</summary>
    public sealed class BonusChangedMessage(float bonusValue, string bonusText) : IMessage
    {
        public float BonusValue { get; set; } = bonusValue;

        public string BonusText { get; set; } = bonusText;
    }

    /// <summary>The fish's distance and screen position while reeling.</summary>
    public sealed class FishDistanceChangeMessage(float damageAmount, float newHealth, Vector3 currentPointOnScreen, Vector3 currentViewPortPoint) : IMessage
    {
        public float DamageAmount { get; set; } = damageAmount;

        public float NewHealth { get; set; } = newHealth;

        public Vector3 CurrentPointOnScreen { get; set; } = currentPointOnScreen;

        public Vector3 CurrentViewPortPoint { get; set; } = currentViewPortPoint;
    }

    public sealed class IsInBonusChangedMessage(bool isInBonus) : IMessage
    {
        public bool IsInBonus { get; set; } = isInBonus;
    }

    /// <summary>The current line tension of the tension rules.</summary>
    public sealed class TensionChangedMessage(float currentLineTension) : IMessage
    {
        public float CurrentLineTension { get; set; } = currentLineTension;
    }
}

namespace InGameMessages.Messages
{
    /// <summary>How long the cast button was held: seconds / 0.3, clamped to 0..1.</summary>
    public sealed class CastDurationMessage(float castDuration) : IMessage
    {
        public float CastDuration { get; set; } = castDuration;
    }

    public sealed class DuelRequestedMessage(bool isDuelRequested) : IMessage
    {
        public bool IsDuelRequested { get; set; } = isDuelRequested;
    }

    /// <summary>The end of the reel phase: whether the fish stayed on.</summary>
    public sealed class ReelingEndedMessage(bool fishOnHook) : IMessage
    {
        public bool FishOnHook { get; } = fishOnHook;
    }
}
