using Helpers.Audio;
using Kavel.Repository.Client;
using Tidecall.Engine.UIKit;
using UI.MVVM;

namespace Tidecall.Client.Ui.Components.Lists;

/// <summary>
/// A list with one selected item: a click on an item selects it (a click on the selected one keeps it), and the
/// optional confirm button hands the selected record to the confirm callback. The confirm button takes no press
/// while no row is shown selected (none chosen yet, or the chosen one filtered out of the list). The highlight follows the selected record by its id through every change of the bound list, so the row shown
/// selected is the record the confirm button sends.
/// </summary>
public class SelectionListView<TData> : ListView<TData> where TData : class, IItem
{
    [Authored(Optional = true)]
    internal UIButton? _confirmSelectionButton;

    private int _selectedItemIndex = -1;
    private TData? _selectedItemData;
    private Action<TData?>? _confirmSelectionAction;

    /// <summary>The item index shown selected; -1 when none is.</summary>
    public int SelectedItemIndex => _selectedItemIndex;

    /// <summary>The selected record; none until something is selected.</summary>
    public TData? SelectedItem => _selectedItemData;

    /// <summary>Selects the item showing <paramref name="data"/>; a record the list does not hold clears the selection.</summary>
    public void SelectItem(TData? data)
    {
        int index = -1;
        for (int i = 0; i < Data.Count && data != null; i++)
        {
            if (EqualityComparer<TData>.Default.Equals(Data[i], data))
            {
                index = i;
                break;
            }
        }
        SelectItemWithIndex(index);
    }

    /// <summary>Replaces the callback the confirm button calls.</summary>
    public void OnConfirmSelection(Action<TData?>? confirmSelectionAction) => _confirmSelectionAction = confirmSelectionAction;

    /// <summary>Applies the change, then finds the selected record again by its id (-1 while the list lacks it).</summary>
    public override void UpdateContent(CollectionChange<TData> change)
    {
        base.UpdateContent(change);
        if (_selectedItemData == null)
        {
            return;
        }
        int index = -1;
        for (int i = 0; i < Data.Count; i++)
        {
            if (string.Equals(Data[i].Id, _selectedItemData.Id, StringComparison.Ordinal))
            {
                index = i;
                break;
            }
        }
        _selectedItemIndex = index;
        if (index >= 0)
        {
            // A replaced record is remembered in its new value, which the confirm button then sends.
            _selectedItemData = Data[index];
        }
        for (int k = 0; k < VisibleHolderCount; k++)
        {
            ShowSelection((SelectableItemViewHolder<TData>)GetVisibleHolder(k));
        }
        RefreshConfirmButton();
    }

    protected override ListItemViewHolder<TData> CreateViewsHolder(int itemIndex)
    {
        var holder = base.CreateViewsHolder(itemIndex);
        if (holder is not SelectableItemViewHolder<TData> selectable)
        {
            holder.GameObject.Destroy();
            throw new InvalidOperationException(
                $"The item template of {GetType().Name} makes a {holder.GetType().Name}, which is no selectable item holder of {typeof(TData).Name}.");
        }
        selectable.SetClickAction(OnItemClick);
        return holder;
    }

    protected override void UpdateViewsHolder(ListItemViewHolder<TData> holder)
    {
        base.UpdateViewsHolder(holder);
        ShowSelection((SelectableItemViewHolder<TData>)holder);
    }

    protected override void OnInitialized()
    {
        base.OnInitialized();
        _confirmSelectionButton?.OnClickBehaviour.Event.AddListener(OnConfirmSelectionClicked);
        RefreshConfirmButton();
    }

    private void ShowSelection(SelectableItemViewHolder<TData> holder)
    {
        if (holder.ItemIndex == _selectedItemIndex)
        {
            holder.Select();
        }
        else
        {
            holder.Deselect();
        }
    }

    private void OnItemClick(int index)
    {
        AudioManager.Play(SoundEffect.ButtonClick);
        SelectItemWithIndex(index);
    }

    private void OnConfirmSelectionClicked()
    {
        if (_selectedItemIndex < 0)
        {
            return;
        }
        AudioManager.Play(SoundEffect.ButtonClick);
        _confirmSelectionAction?.Invoke(_selectedItemData);
    }

    private void RefreshConfirmButton()
    {
        if (_confirmSelectionButton != null)
        {
            _confirmSelectionButton.Interactable = _selectedItemIndex >= 0;
        }
    }

    private void SelectItemWithIndex(int index)
    {
        if (_selectedItemIndex >= 0 && GetHolderIfVisible(_selectedItemIndex) is SelectableItemViewHolder<TData> previous)
        {
            previous.Deselect();
        }
        _selectedItemIndex = index;
        if (index >= 0 && GetHolderIfVisible(index) is SelectableItemViewHolder<TData> selected)
        {
            selected.Select();
        }
        _selectedItemData = index >= 0 ? Data[index] : null;
        RefreshConfirmButton();
    }
}
