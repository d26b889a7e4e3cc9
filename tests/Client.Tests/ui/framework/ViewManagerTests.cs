using Kavel.Localization.Runtime;
using Tidecall.Client.Tests.Backend;
using Tidecall.Engine;
using Tidecall.Engine.Hosting;
using UI.MVVM;

namespace Tidecall.Client.Tests.Ui.Framework;

public sealed class ViewManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Keys : ILocalizationManager
    {
        public string GetTranslationForLanguage(string localizationKey, string languageCode) => localizationKey;

        public string GetTranslation(string localizationKey) => localizationKey;

        public void ChangeLanguage(string languageCode)
        {
        }
    }

    private sealed class ModalLayer : Behaviour, IModalPopupsView
    {
        public List<string> Questions { get; } = [];

        public Task<bool> DirectConfirmWithPopupAsync(string headerLocalizationKey, string bodyLocalizationKey,
            string? confirmButtonLocalizationKey, string? declineButtonLocalizationKey, ConfirmPopupStyle style)
        {
            Questions.Add($"{headerLocalizationKey} {bodyLocalizationKey} {confirmButtonLocalizationKey} {declineButtonLocalizationKey ?? "-"} {style}");
            return Task.FromResult(style == ConfirmPopupStyle.Default);
        }
    }

    [Fact]
    public async Task The_confirmation_goes_to_the_modal_layer_of_the_loaded_scenes_once_there_is_one()
    {
        var router = new ViewManager(new RecordingLogger(), new Keys(), _host.Runtime);

        await Assert.ThrowsAsync<InvalidOperationException>(() => router.ConfirmWithPopupAsync("Update_Required", "Update_Required_Description"));
        var layer = _host.Runtime.Scenes.CreateScene("Popups").CreateObject("ModalPopups").AddComponent<ModalLayer>();
        var confirmed = await router.ConfirmWithPopupAsync("Update_Required", "Update_Required_Description", "Go_To_Store");
        var declined = await router.ConfirmWithPopupAsync("Delete", "Delete_Description", "Yes", "No", ConfirmPopupStyle.Dangerous);

        Assert.True(confirmed);
        Assert.False(declined);
        Assert.Equal(["Update_Required Update_Required_Description Go_To_Store - Default", "Delete Delete_Description Yes No Dangerous"], layer.Questions);
    }
}
