using System.ComponentModel.DataAnnotations;
using SharedContracts.DTOs;

namespace SharedContracts.Responses;

/// <summary>The player's account after a country change.</summary>
public class ChangePlayerCountryCodeResponse
{
    public ChangePlayerCountryCodeResponse(UserAccountInfoDto? userAccountInfoDto)
    {
        UserAccountInfoDto = userAccountInfoDto;
    }

    /// <summary>The account after the change.</summary>
    [Required]
    public UserAccountInfoDto? UserAccountInfoDto { get; }
}
