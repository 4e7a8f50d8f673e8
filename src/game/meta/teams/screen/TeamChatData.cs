using Kelbrine.Meta.Teams.ServerSideSimpleMessages;
using Kelbrine.UI;

namespace Kelbrine.Meta.Teams;

/// <summary>The kind of a chat line, which also picks the view that shows it.</summary>
public enum TeamChatType
{
    RequestLife = 0,
    BattlePassGiftItem = 1,
    ListItem = 2,
    ChatItem = 3,
    Empty = 4,
}

/// <summary>
/// One line of the team chat. Views are recycled from line to line, so whatever a line must keep, such as its measured
/// height or whether it has played its appearance, lives here.
/// </summary>
public abstract class TeamChatEnhancedData(bool notificationCreatedFromBulk, TeamChatType teamChatType)
{
    /// <summary>Lines from a bulk load never play their appearance.</summary>
    public bool NotificationCreatedFromBulk { get; } = notificationCreatedFromBulk;

    public TeamChatType TeamChatType { get; } = teamChatType;

    /// <summary>Whether the line's appearance has played, so that a recycled view does not play it again.</summary>
    public bool AnimationPlayed { get; set; }

    public abstract float GetHeight();

    public TeamChatType GetTeamType() => TeamChatType;
}

/// <summary>A line that tells of a change in the team: a member joined, left, was removed or promoted.</summary>
public sealed class TeamChatLineData(string message, bool createdFromBulk) : TeamChatEnhancedData(createdFromBulk, TeamChatType.ListItem)
{
    public const float Height = 52;

    public string Message { get; } = message;

    public override float GetHeight() => Height;
}

/// <summary>A member's message, as tall as its wrapped text needs.</summary>
public sealed class TeamChatMessageData(
    TeamUserMessageSimpleMessage notificationMessage,
    string name,
    string accountId,
    bool senderIsPremium,
    bool createdFromBulk,
    KBRText? textSizeCalculator)
    : TeamChatEnhancedData(createdFromBulk, TeamChatType.ChatItem)
{
    /// <summary>The room that a bubble needs around its text: the sender's line, the margins and the gap below.</summary>
    public const float Chrome = 106;

    private const int EstimatedLetters = 40;
    private const float EstimatedLineHeight = 35.7f;
    private const float EstimatedChrome = 110.3f;

    private float _calculatedHeight = -1;

    public string AccountId { get; } = accountId;
    public string Name { get; } = name;
    public TeamUserMessageSimpleMessage NotificationMessage { get; } = notificationMessage;
    public bool SenderIsPremium { get; set; } = senderIsPremium;

    public override float GetHeight()
    {
        if (_calculatedHeight > 0)
        {
            return _calculatedHeight;
        }

        var text = NotificationMessage.Msg ?? "";
        if (textSizeCalculator is null)
        {
            return MathF.Ceiling(text.Length / (float)EstimatedLetters) * EstimatedLineHeight + EstimatedChrome;
        }

        // The measuring field wraps the text as a bubble does, and shows it literally, as the bubble does.
        return _calculatedHeight = Label.WrappedHeight(text, textSizeCalculator.Style, textSizeCalculator.Size.X) + Chrome;
    }
}

/// <summary>A member's request for a life. The request message is shared with the history, so answers added here stay.</summary>
public sealed class TeamChatRequestData(
    TeamRequestLife requestLife,
    string name,
    string accountId,
    bool requesterIsPremium,
    bool createdFromBulk,
    Func<RequestLifeItem, Task> requestLifeItemButtonClicked,
    Action<RequestLifeItem> disabledRequestLifeItemButtonClicked)
    : TeamChatEnhancedData(createdFromBulk, TeamChatType.RequestLife)
{
    public const float Height = 238;

    public string AccountId { get; } = accountId;
    public Action<RequestLifeItem> DisabledRequestLifeItemButtonClicked { get; } = disabledRequestLifeItemButtonClicked;
    public string Name { get; } = name;
    public TeamRequestLife RequestLife { get; } = requestLife;
    public Func<RequestLifeItem, Task> RequestLifeItemButtonClicked { get; } = requestLifeItemButtonClicked;
    public bool RequesterIsPremium { get; set; } = requesterIsPremium;

    public override float GetHeight() => Height;
}

/// <summary>A battle-pass gift that a member sent to the whole team.</summary>
public sealed class TeamChatBattlePassData(
    TeamGift notificationMessage, string senderName, string accountId, Func<TeamsGiftItem, Task> claimGiftItemButtonClicked)
    : TeamChatEnhancedData(notificationMessage.CreatedFromBulk, TeamChatType.BattlePassGiftItem)
{
    public const float Height = 238;

    public string AccountId { get; } = accountId;
    public Func<TeamsGiftItem, Task> ClaimGiftItemButtonClicked { get; } = claimGiftItemButtonClicked;
    public TeamGift NotificationMessage { get; } = notificationMessage;

    /// <summary>The gift's text, which names its sender.</summary>
    public string SenderName { get; } = senderName;

    public override float GetHeight() => Height;
}

/// <summary>Room below the newest line, so that it can scroll above the keyboard.</summary>
public sealed class FakeBottomData(float height) : TeamChatEnhancedData(false, TeamChatType.Empty)
{
    public override float GetHeight() => height;
}
