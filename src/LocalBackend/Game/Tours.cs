using System.Security.Cryptography;
using SharedContracts.DTOs;
using SharedContracts.DTOs.LiveOps;
using SharedContracts.Enums;
using SharedContracts.Exceptions;
using SharedContracts.Responses;
using Tidecall.LocalBackend.GameData;
using Tidecall.LocalBackend.Players;

namespace Tidecall.LocalBackend.Game;

/// <summary>
/// The players' part in the tours. A player at or past the tour mode's unlock level enters each running tour at
/// their first start of the game during it, with a bucket of their own and a location of theirs picked by the tour.
/// Landed tour catches at that location count once each; the best few make the score. The bucket's rivals score
/// with the tour's elapsed time, by a draw seeded with the bucket and the rival, and stop at the tour's end.
/// </summary>
public sealed class Tours(GameDataStore data, CatchDecider decider)
{
    /// <summary>How many catches make a tour score: the best ones.</summary>
    public const int CountedCatches = 4;

    /// <summary>The tour in progress at <paramref name="now"/>, or none.</summary>
    public LiveOpTourDto? Running(DateTimeOffset now) =>
        LiveOpCalendar.At(data.LiveOpSchedules, now).OfType<LiveOpTourDto>().FirstOrDefault(tour => tour.EventState == LiveOpBaseDto.State.InProgress);

    /// <summary>Enters the player in the running tour when they are not in it yet; true when an entry was made.</summary>
    public bool Join(PlayerState state, DateTimeOffset now)
    {
        if (state.Level < data.TourUnlocksAtPlayerLevel || Running(now) is not { } tour || state.Tours.Any(entry => entry.TourId == tour.Id))
        {
            return false;
        }
        var open = data.Regions.OrderBy(region => region.UnlocksAtPlayerLevel)
            .SelectMany(region => region.Locations!.Select(location => (region, location)))
            .Where(pair => decider.MayFish(state, pair.region, pair.location))
            .Select(pair => pair.location.Id)
            .ToList();
        if (open.Count == 0)
        {
            return false;
        }
        var location = open[(int)(Seed(tour.Id, "location") % (uint)open.Count)];
        state.Tours.Add(new TourEntry
        {
            RecordId = Guid.NewGuid(),
            TourId = tour.Id,
            StartDate = tour.StartDate,
            EndDate = tour.EndDate,
            BucketId = Derived(tour.Id, state.PlayerId.ToString("N")),
            LocationId = location,
        });
        return true;
    }

    /// <summary>
    /// Counts a landed catch of the tour mode at the player's location of a running tour, once per catch, keeping
    /// the best <see cref="CountedCatches"/>.
    /// </summary>
    public void Count(PlayerState state, DecidedCatch decided, DateTimeOffset now)
    {
        if (decided.GameMode != GameMode.Tour)
        {
            return;
        }
        var entry = state.Tours.FirstOrDefault(candidate => candidate.LocationId == decided.LocationId && candidate.StartDate <= now && now < candidate.EndDate);
        if (entry == null || entry.Catches.Any(caught => caught.CatchId == decided.Catch.Id))
        {
            return;
        }
        var boosted = decided.Catch.BoostedCatchDto;
        entry.Catches.Add(new TourCatch(decided.Catch.Id, boosted.CaughtFishConfigId, boosted.Points));
        entry.Catches = entry.Catches.OrderByDescending(caught => caught.Points).Take(CountedCatches).ToList();
    }

    /// <summary>The player's entry in the tour (the running one when no tour is named), or none.</summary>
    public TourEntry? EntryOf(PlayerState state, Guid? tourId, DateTimeOffset now)
    {
        var id = tourId ?? Running(now)?.Id;
        return id == null ? null : state.Tours.FirstOrDefault(entry => entry.TourId == id);
    }

    /// <summary>The bucket's standings at <paramref name="now"/>: the player first, then the rivals in their order.</summary>
    public GetTourBucketResponse Bucket(PlayerState state, TourEntry entry, DateTimeOffset now) =>
        new(entry.TourId, entry.LocationId, entry.BucketId, Standings(state, entry, now));

    /// <summary>
    /// Claims the prize of a finished tour with a score above 0, once: the place is the rank by score (ties in the
    /// bucket's order) and the prize that of the segment holding it, none outside every segment. A repeat answers
    /// the first claim again and grants nothing.
    /// </summary>
    public CollectTourRewardsResponse Claim(PlayerState state, TourEntry entry, StoreGrants grants, DateTimeOffset now)
    {
        if (entry.Claim is { } claimed)
        {
            return claimed;
        }
        if (now < entry.EndDate || entry.Score <= 0)
        {
            throw new InvalidRequestException();
        }
        var standings = Standings(state, entry, now);
        int place = standings.OrderByDescending(record => record.Score).ToList().FindIndex(record => record.UserId == state.PlayerId) + 1;
        var reward = data.TourMode.Rewards.FirstOrDefault(candidate => candidate.Segment.Min <= place && place <= candidate.Segment.Max);
        var items = (reward?.Items ?? []).Select(item => grants.Grant(state, item, now)).ToList();
        entry.Claim = new CollectTourRewardsResponse(new ClaimedRewardDataDto(items));
        return entry.Claim;
    }

    private List<GetTourBucketResponse.UserRecordView> Standings(PlayerState state, TourEntry entry, DateTimeOffset now)
    {
        var elapsed = (now < entry.EndDate ? now : entry.EndDate) - entry.StartDate;
        double hours = Math.Max(0, elapsed.TotalHours);
        var standings = new List<GetTourBucketResponse.UserRecordView>
        {
            new(state.PlayerId, state.DisplayName, state.CountryCode, entry.Score, state.Level),
        };
        foreach (var rival in data.TourRivals.Rivals.Take(Math.Max(0, data.TourMode.BucketSize - 1)))
        {
            // The pace of a rival varies per bucket, but stays the same for the whole tour, so scores only grow.
            var draw = new Random((int)Seed(entry.BucketId, rival.Crew ?? rival.Name));
            double pace = 0.75 + 0.5 * draw.NextDouble();
            int score = (int)(rival.PointsPerHour * pace * hours);
            standings.Add(new GetTourBucketResponse.UserRecordView(Derived(entry.BucketId, rival.Name), rival.Name, rival.CountryCode, score, rival.Level));
        }
        return standings;
    }

    private static uint Seed(Guid id, string salt) => BitConverter.ToUInt32(Hash(id, salt), 0);

    private static Guid Derived(Guid id, string salt)
    {
        var hash = Hash(id, salt);
        hash[7] = (byte)((hash[7] & 0x0F) | 0x50);
        hash[8] = (byte)((hash[8] & 0x3F) | 0x80);
        return new Guid(hash.AsSpan(0, 16));
    }

    private static byte[] Hash(Guid id, string salt) => SHA256.HashData([.. id.ToByteArray(), .. System.Text.Encoding.UTF8.GetBytes(salt)]);
}
