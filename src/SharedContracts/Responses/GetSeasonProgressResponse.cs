/*
 * Holds season-pass progress entries from the constructor, but the public setter lets the whole
 * list be replaced later, null included.
 */
using SharedContracts.DTOs;

namespace SharedContracts.Responses;

/// <summary>The player's season-pass progress.</summary>
public class GetSeasonProgressResponse
{
    public GetSeasonProgressResponse(List<SeasonPassProgressDto>? seasonPassProgressDtos)
    {
        SeasonPassProgressDtos = seasonPassProgressDtos;
    }

    public List<SeasonPassProgressDto>? SeasonPassProgressDtos { get; set; }
}
