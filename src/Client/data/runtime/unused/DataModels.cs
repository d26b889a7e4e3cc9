using System.Text.Json.Serialization;

namespace TidecallClient.Data.Runtime
{
    /// <summary>How many event tickets a timer gives.</summary>
    public class EventTicketsTicketsTimerData
    {
        [JsonPropertyName("eventTicketsToGive")]
        public int EventTicketsToGive { get; set; }
    }
}

namespace Domain.Entities
{
    /// <summary>Base of the numbered data models.</summary>
    public class BaseDataModel
    {
        public int ID { get; set; }
    }

    /// <summary>How an elixir recharges.</summary>
    public class ElixirRechargeDataModel : BaseDataModel
    {
        public string? TimerName { get; set; }

        public ElixirRechargeType RechargeType { get; set; }

        public float PrecentageRecharge { get; set; }

        public int ValueRecharge { get; set; }

        public long RechargeTime { get; set; }
    }

    /// <summary>Whether an elixir recharges by a percentage or by a value.</summary>
    public enum ElixirRechargeType
    {
        Percentage = 0,
        Value = 1,
    }

    /// <summary>Whether the game is in maintenance and the lowest version it accepts.</summary>
    public class GameConfiguration : BaseDataModel
    {
        public bool IsInMaintenance { get; set; }

        public string? MinimumRequiredVersion { get; set; }
    }

    /// <summary>When the onboarding shows each part of the game.</summary>
    public class OnboardingConfiguration : BaseDataModel
    {
        public string? OnboardingConfigurationVariant { get; set; }

        public int ShowLeaderboardBarAfterTotalCatches { get; set; }

        public int ShowRegionButtonAfterTotalCatches { get; set; }

        public int TotalNumberOfCatchesInOnboarding { get; set; }

        public int ShowEventsAfterTotalCatches { get; set; }
    }

    /// <summary>A timer of a timed entity of the player.</summary>
    public class PlayerTimerDataModel
    {
        public string? TimedEntityID { get; set; }

        public string? TimerName { get; set; }

        public long Timestamp { get; set; }
    }
}
