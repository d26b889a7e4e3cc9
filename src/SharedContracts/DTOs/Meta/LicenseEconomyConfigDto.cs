using System.ComponentModel.DataAnnotations;
using SharedContracts.DTOs;
using SharedContracts.Enums;
using SharedContracts.Sys.Validators;

namespace SharedContracts.DTOs.Meta;

/// <summary>Licence points and coins by licence kind and rarity.</summary>
public class LicenseEconomyConfigDto
{
    public LicenseEconomyConfigDto(
        List<LicenseEconomyConfigDto.PointsAndCoinsPerFishRarity>? pointsAndCoinsPerFishRarityData,
        int spinSlotPrice,
        IReadOnlyDictionary<FishRarity, LicenseEconomyConfigDto.MeanDeviationConfig>? meanStDevConfigPerRarity)
    {
        PointsAndCoinsPerFishRarityData = pointsAndCoinsPerFishRarityData;
        SpinSlotPrice = spinSlotPrice;
        MeanStDevConfigPerRarity = meanStDevConfigPerRarity;
    }

    /// <summary>Licence points and coins per licence kind and rarity.</summary>
    public List<LicenseEconomyConfigDto.PointsAndCoinsPerFishRarity>? PointsAndCoinsPerFishRarityData { get; }

    /// <summary>Price of a licence slot draw.</summary>
    public int SpinSlotPrice { get; }

    /// <summary>Mean and deviation per rarity.</summary>
    public IReadOnlyDictionary<FishRarity, LicenseEconomyConfigDto.MeanDeviationConfig>? MeanStDevConfigPerRarity { get; }

    /// <summary>Coin and point ranges of one licence kind and rarity.</summary>
    public class PointsAndCoinsPerFishRarity
    {
        public PointsAndCoinsPerFishRarity(
            LicenseType licenseType,
            FishRarity fishRarity,
            MinMaxDto coins,
            MinMaxDto points)
        {
            LicenseType = licenseType;
            FishRarity = fishRarity;
            Coins = coins;
            Points = points;
        }

        /// <summary>Licence kind.</summary>
        public LicenseType LicenseType { get; }

        /// <summary>Rarity.</summary>
        public FishRarity FishRarity { get; }

        /// <summary>Coin range.</summary>
        [Required]
        [ValidateObject]
        public MinMaxDto Coins { get; }

        /// <summary>Licence-point range.</summary>
        [Required]
        [ValidateObject]
        public MinMaxDto Points { get; }
    }

    /// <summary>A mean and its standard deviation.</summary>
    public class MeanDeviationConfig
    {
        public MeanDeviationConfig(float mean, float standardDeviation)
        {
            Mean = mean;
            StandardDeviation = standardDeviation;
        }

        /// <summary>Mean.</summary>
        public float Mean { get; }

        /// <summary>Standard deviation.</summary>
        public float StandardDeviation { get; }
    }
}
