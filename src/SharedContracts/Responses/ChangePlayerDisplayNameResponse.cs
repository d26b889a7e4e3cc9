using System.ComponentModel.DataAnnotations;
using SharedContracts.DTOs;

namespace SharedContracts.Responses;

/// <summary>The player's account after a display-name change.</summary>
public class ChangePlayerDisplayNameResponse
{
    public ChangePlayerDisplayNameResponse(UserAccountInfoDto? userAccountInfoDto)
    {
        UserAccountInfoDto = userAccountInfoDto;
    }

    /// <summary>The account after the change.</summary>
    [Required]
    public UserAccountInfoDto? UserAccountInfoDto { get; }
}
