using System.Globalization;
using Kavel.Localization.Runtime;
using Tidecall.Client.Ui.Components.Lists;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using UI.MVVM.RankedModeScreen.DataModels;

namespace UI.MVVM.RankedModeScreen.HallOfFameTab
{
    /// <summary>The hall of fame's rows, which highlight the player's own place.</summary>
    public class HallOfFameListView : ListView<HallOfFameData>
    {
        internal int playerPosition;

        /// <summary>The player's place; rows already shown take the highlight at once.</summary>
        public void SetPlayerPosition(int playerPosition)
        {
            this.playerPosition = playerPosition;
            for (var k = 0; k < VisibleHolderCount; k++)
            {
                ((HallOfFameItemViewHolder)GetVisibleHolder(k)).SetPlayerPosition(playerPosition);
            }
        }

        protected override void UpdateViewsHolder(ListItemViewHolder<HallOfFameData> holder)
        {
            ((HallOfFameItemViewHolder)holder).SetPlayerPosition(playerPosition);
            base.UpdateViewsHolder(holder);
        }
    }

    /// <summary>One place of the hall of fame: place, flag, name, level and rating; "--" where no player stands.</summary>
    public class HallOfFameItemViewHolder : ListItemViewHolder<HallOfFameData>
    {
        internal const string Missing = "--";
        internal const string NumberToken = "#NUMBER#";

        [Authored] internal Image? _background;
        [Authored] internal Image? _flag;
        [Authored] internal TextLabel? _place;
        [Authored] internal TextLabel? _name;
        [Authored] internal TextLabel? _level;
        [Authored] internal TextLabel? _score;
        internal Color _otherColor = Color.White;
        internal Color _myColor = Color.White;
        internal HallOfFameData? hallOfFameData;
        internal int playerPosition;

        internal void SetPlayerPosition(int playerPosition)
        {
            this.playerPosition = playerPosition;
            if (hallOfFameData != null)
            {
                _background!.Color = hallOfFameData.Position == playerPosition ? _myColor : _otherColor;
            }
        }

        public override void SetData(HallOfFameData data)
        {
            ArgumentNullException.ThrowIfNull(data);
            hallOfFameData = data;
            _background!.Color = data.Position == playerPosition ? _myColor : _otherColor;
            _place!.SetLiteralText(data.Position.ToString(CultureInfo.InvariantCulture));
            // Names are the players' own: shown as typed, never read as markup.
            _name!.SetLiteralText(string.IsNullOrEmpty(data.DisplayName) ? Missing : data.DisplayName);
            HallOfFameText.SetLevel(_level!, data.Level == -1 ? Missing : data.Level.ToString(CultureInfo.InvariantCulture));
            _score!.SetLiteralText(data.Rating == -1 ? Missing : data.Rating.ToString(CultureInfo.InvariantCulture));
            _flag!.Sprite = data.FlagInfo?.FlagSprite;
        }
    }

    /// <summary>The level label's translation with its "#NUMBER#" filled.</summary>
    internal static class HallOfFameText
    {
        public static void SetLevel(TextLabel label, string number) =>
            label.ReplacePlaceholderValue(HallOfFameItemViewHolder.NumberToken, number);
    }
}

namespace UI.MVVM.RankedModeScreen.PlayModeTab
{
    using UI.MVVM.RankedModeScreen.HallOfFameTab;

    /// <summary>The bar with the player's own place below the hall of fame.</summary>
    public interface IMyHallOfFamePositionViewComponent : IViewComponent
    {
        void SetData(HallOfFameData hallOfFameData);
    }

    /// <summary>The player's own place, level and rating; shown only while the player is not among the listed ten.</summary>
    public class MyHallOfFamePositionViewComponent : ViewComponent, IMyHallOfFamePositionViewComponent
    {
        internal const int ListedPlaces = 10;

        [Authored] internal Image? _flag;
        [Authored] internal TextLabel? _place;
        [Authored] internal TextLabel? _name;
        [Authored] internal TextLabel? _level;
        [Authored] internal TextLabel? _score;
        internal HallOfFameData? hallOfFameData;

        public void SetData(HallOfFameData hallOfFameData)
        {
            ArgumentNullException.ThrowIfNull(hallOfFameData);
            this.hallOfFameData = hallOfFameData;
            var placed = hallOfFameData.Position != -1;
            _place!.SetLiteralText(placed ? hallOfFameData.Position.ToString(CultureInfo.InvariantCulture) : HallOfFameItemViewHolder.Missing);
            _name!.SetLiteralText(hallOfFameData.DisplayName);
            HallOfFameText.SetLevel(_level!, hallOfFameData.Level.ToString(CultureInfo.InvariantCulture));
            _score!.SetLiteralText(placed ? hallOfFameData.Rating.ToString(CultureInfo.InvariantCulture) : HallOfFameItemViewHolder.Missing);
            _flag!.Sprite = hallOfFameData.FlagInfo?.FlagSprite;
            SetVisibility();
        }

        /// <summary>Shown below the listed places or without a place; hidden among them or without a row.</summary>
        public void SetVisibility()
        {
            if (hallOfFameData is { Position: > ListedPlaces or -1 })
            {
                InstantShow();
            }
            else
            {
                InstantHide();
            }
        }

        protected override void Initialize()
        {
        }
    }
}

namespace UI.MVVM.RankedModeScreen.Subviews
{
    using UI.MVVM.RankedModeScreen.HallOfFameTab;
    using UI.MVVM.RankedModeScreen.PlayModeTab;
    using UI.MVVM.RankedModeScreen.SubViewModels;

    /// <summary>The ranked screen's hall-of-fame tab.</summary>
    public interface IRankedModeHallOfFameTabSubView : ITabSubView
    {
        /// <summary>What shows (true) and hides (false) the screen's internet-error panel.</summary>
        void SetActionCallbacks(Action<bool> showErrorPopupCallback);
    }

    /// <summary>
    /// The hall-of-fame tab (tab 1): the top ten with the player's row highlighted, the bar with the player's own place
    /// below them when the player is not among them; leaving the tab scrolls back to the first place.
    /// </summary>
    public class RankedModeHallOfFameTabSubView : TabSubView<RankedModeHallOfFameTabSubViewModel>, IRankedModeHallOfFameTabSubView
    {
        [Authored] internal HallOfFameListView? hallOfFameListView;

        private IMyHallOfFamePositionViewComponent? _myHallOfFamePositionViewComponent;
        private Action<bool>? _showErrorPopupCallback;

        public override int TabIndex => 1;

        public void SetActionCallbacks(Action<bool> showErrorPopupCallback) => _showErrorPopupCallback = showErrorPopupCallback;

        protected override void Initialize()
        {
            base.Initialize();
            _myHallOfFamePositionViewComponent = GetViewComponent<IMyHallOfFamePositionViewComponent>();
        }

        protected override void SetupDataBindings()
        {
            ViewModel.HallOfFameData.BindTo(hallOfFameListView!.UpdateContent);
            ViewModel.PlayerPosition.BindTo(hallOfFameListView.SetPlayerPosition);
            ViewModel.PlayerHallOfFameData.BindTo(row => _myHallOfFamePositionViewComponent!.SetData(row));
            ViewModel.ErrorPopupData.BindTo(data => _showErrorPopupCallback?.Invoke(data?.ShowErrorPopup ?? false));
        }

        protected override void HideView()
        {
            base.HideView();
            if (hallOfFameListView!.ItemsCount > 0 && hallOfFameListView.IsInitialized)
            {
                hallOfFameListView.ScrollToItem(0);
            }
        }
    }
}
