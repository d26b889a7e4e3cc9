/*
 * Returns the free-pack state alone, without any reward; the constructor does not test for null,
 * and the required mark acts only when a validator runs.
 */
using System.ComponentModel.DataAnnotations;
using SharedContracts.DTOs;
using SharedContracts.Sys.Validators;

namespace SharedContracts.Responses;

/// <summary>The home screen's free-pack state.</summary>
public class LoadHomeFreePackResponse
{
    public LoadHomeFreePackResponse(HomeFreePackDataDto homeFreePackDataDto)
    {
        HomeFreePackDataDto = homeFreePackDataDto;
    }

    /// <summary>The home free-pack state.</summary>
    [Required]
    [ValidateObject]
    public HomeFreePackDataDto HomeFreePackDataDto { get; }
}
