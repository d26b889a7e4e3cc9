using SharedContracts.DTOs;

namespace Tidecall.LocalBackend.GameData;

/// <summary>One player level of the game data.</summary>
/// <param name="Level">The level, counted from 1.</param>
/// <param name="ExperienceToNextLevel">Experience a player at this level needs to reach the next one.</param>
/// <param name="Rewards">What reaching this level grants; none for level 1.</param>
public sealed record PlayerLevelDefinition(int Level, int ExperienceToNextLevel, List<VirtualItemReferenceDto>? Rewards);
