using System.ComponentModel.DataAnnotations;
using SharedContracts.DTOs;

namespace SharedContracts.Responses;

/// <summary>The player's account after a language change.</summary>
public class ChangePlayerLanguageResponse
{
    public ChangePlayerLanguageResponse(UserAccountInfoDto? userAccountInfoDto)
    {
        UserAccountInfoDto = userAccountInfoDto;
    }

    /// <summary>The account after the change.</summary>
    [Required]
    public UserAccountInfoDto? UserAccountInfoDto { get; }
}
