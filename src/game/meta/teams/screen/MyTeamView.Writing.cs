using Kelbrine.Audio;
using Kelbrine.UI;

namespace Kelbrine.Meta.Teams;

// The message box: the keyboard strip that slides the chat up, and the message sent from it.
public sealed partial class MyTeamView
{
    public async Task MoveKeyboardDown(CancellationToken token)
    {
        if (!_isMovedUp)
        {
            return;
        }

        _isMovedUp = false;
        KeyboardActive?.Invoke(false);
        ChatController.ClearFakeBottom();
        await DoScrollToBottom(token);
    }

    /// <summary>A tap anywhere outside the strip while it is up: the message is dropped.</summary>
    public void CancelKeyboard()
    {
        if (_keyboard is { IsActive: true })
        {
            _keyboard.IsActive = false;
            _keyboard = null;
        }
    }

    /// <summary>The share of the window's height that the keyboard strip covers now.</summary>
    public float GetKeyboardHeightRatio()
    {
        try
        {
            return OnScreenKeyboard.Current?.HeightRatio ?? 0;
        }
        catch (Exception exception)
        {
            Logger.Error($"Error while trying to calculate keyboard height ratio: {exception}");
            return 0;
        }
    }

    public async Task EnableMessageSender(CancellationToken token)
    {
        if (_keyboard is { IsActive: true })
        {
            return;
        }

        try
        {
            if (_keyboard is null)
            {
                _keyboard = OnScreenKeyboard.Open(UIContainer.Of(this), TextStyles.Input, Palette.Cream.Base, Palette.Cream.Light);
                _keyboard.SortingOrder = UiOrder.AbovePopups;
                // The server turns away a longer line, which would then vanish without a word: the field stops there.
                _keyboard.Field.MaxLength = MaxChatMessageLength;
            }

            _footer.Visible = false;
            CloseKeyboardTapLister.IgnoredArea = _keyboard;
            CloseKeyboardTapLister.Active = true;
            await WaitUntilKeyboardSlideCompleted(token);
            await MoveKeyboardUp(token);
            await Wait.Until(
                () => _keyboard is null || _keyboard.Status is KeyboardStatus.Done or KeyboardStatus.Canceled or KeyboardStatus.LostFocus,
                token);
            await MoveKeyboardDown(token);
            CloseKeyboardTapLister.Active = false;
            if (_keyboard is { Status: KeyboardStatus.Done } keyboard && keyboard.Text.Length > 0)
            {
                SendChat(keyboard.Text, token);
            }
        }
        finally
        {
            _footer.Visible = true;
            if (_keyboard is not null)
            {
                _keyboard.IsActive = false;
                _keyboard = null;
            }
        }
    }

    public async Task WaitUntilKeyboardSlideCompleted(CancellationToken token)
    {
        var start = Time.Real;
        await Wait.Seconds(KeyboardSettleSeconds, token);
        var last = -1f;
        while (!token.IsCancellationRequested && Time.Real - start <= KeyboardSlideLimitSeconds)
        {
            await Wait.Seconds(KeyboardPollSeconds, token);
            var ratio = GetKeyboardHeightRatio();
            if (MathF.Abs(ratio - last) < 0.0001f)
            {
                return;
            }

            last = ratio;
        }
    }

    public async Task MoveKeyboardUp(CancellationToken token)
    {
        if (_isMovedUp)
        {
            return;
        }

        _isMovedUp = true;
        KeyboardActive?.Invoke(true);
        var canvas = UIContainer.Of(this);
        var keyboardHeight = GetKeyboardHeightRatio() * canvas.Size.Y;
        var list = ChatController.myScroller;
        var viewHeight = list.VisibleSize;
        var contentHeight = list.ScrollSize + viewHeight;
        await Wait.Seconds(MoveUpDelaySeconds, token);
        if (contentHeight > viewHeight - keyboardHeight)
        {
            ChatController.Add(new FakeBottomData(MathF.Max(0, keyboardHeight - list.PaddingBottom)));
        }

        await DoScrollToBottom(token);
    }

    private void SendChat(string text, CancellationToken token)
    {
        // A light rising blip as the message leaves, so that the send is heard at once and not only when its line returns.
        AudioManager.PlayFx(SoundEffects.PlaySfxUIChatSend);
        Logic.SendChat(text, token).Forget();
    }
}
