using System.Text.Json.Serialization;
using TidecallClient.Data.Runtime;

namespace RankedMode.Exceptions;

/// <summary>The league record that comes with the failure of collecting a league reward twice.</summary>
public class LeagueRewardAlreadyCollectedExceptionPayload
{
    [JsonPropertyName("leagueRecord")]
    public UserLeagueRecord? LeagueRecord { get; set; }
}
