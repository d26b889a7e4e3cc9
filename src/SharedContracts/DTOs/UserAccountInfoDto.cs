using System.ComponentModel.DataAnnotations;
using SharedContracts.Sys.Validators;

namespace SharedContracts.DTOs;

/// <summary>The player's account: id, display name, country and language.</summary>
public class UserAccountInfoDto
{
    public UserAccountInfoDto(Guid userId, string displayName, string countryCode, string languageCode)
    {
        UserId = userId;
        DisplayName = displayName;
        CountryCode = countryCode;
        LanguageCode = languageCode;
    }

    /// <summary>The player.</summary>
    [RequiredGuid]
    public Guid UserId { get; }

    /// <summary>The player's display name.</summary>
    [Required]
    public string DisplayName { get; }

    /// <summary>The player's country.</summary>
    [Required]
    [MinLength(2)]
    public string CountryCode { get; }

    /// <summary>The player's language, two letters at most.</summary>
    [Required]
    [StringLength(2)]
    public string LanguageCode { get; }
}
