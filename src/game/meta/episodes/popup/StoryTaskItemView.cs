/*
 * Provides the star-priced button and the task row built around one. A row fixes its colour, name,
 * click handler and greying in its constructor from CanBeCompleted, so a change in the task's
 * state needs a new row. Clicking a completable row compares the player's balance with the price,
 * then either calls the completion callback or offers a way to earn stars. Clicking any other row
 * only shows a short note.
 */
using Kelbrine.Audio;
using Kelbrine.Config;
using Kelbrine.Economy;
using Kelbrine.Meta.LevelFlow;
using Kelbrine.Tutorials;
using Kelbrine.UI;

namespace Kelbrine.Meta.Episodes;

/// <summary>A button with a price in stars, and a word before it if one is given.</summary>
public sealed class StarButton : TextButton
{
    private readonly KBRText _price;
    private readonly ClipPlayer _player;
    private readonly Clip _hit;

    public StarButton(string? key, float width, float height, KitColor color = KitColor.Green) : base(null, color, width, height)
    {
        Star = Pictures.Resource(ResourceType.Star, height * 0.56f);
        _price = Texts.Styled(Label.Style with { Size = height * 0.44f });
        var line = Add(new Row(8).At(0, 7));
        if (key is not null)
        {
            line.With(Texts.Styled(Label.Style, key), Panels.Gap(4));
        }

        line.With(Star, _price);
        _player = AddComponent<ClipPlayer>();
        // The line grows from 1 to 1.25 at 0.06 and is back at 1 by 0.25, just as the star's flash
        // reaches 0, so a finished hit leaves no trace on the button.
        _hit = new Clip().Scale(line, (0, 1), (0.06f, 1.25f), (0.25f, 1)).Flash(Star, (0, 0.9f), (0.25f, 0));
    }

    public Sprite Star { get; }

    public void SetPrice(int stars) => _price.Text = $"{stars}";

    /// <summary>A flying star has landed.</summary>
    public void PlayHit()
    {
        _player.Play(_hit);
        AudioManager.PlayFx(SoundEffects.PlaySfxUIStarBarHit);
    }
}

/// <summary>One task of the story popup. It is greyed until the tasks that it requires are done.</summary>
public sealed class StoryTaskItemView : Node
{
    private const int NoteWidth = 340;

    private readonly EpisodeData _episode;
    private readonly Action<TaskData> _complete;
    /// <summary>
    /// Goes one way: IgnoreClick clears it and nothing sets it again, so a blocked row stays
    /// blocked for its lifetime.
    /// </summary>
    private bool _acceptsClick = true;

    public StoryTaskItemView(EpisodeData episode, TaskDataItem item, Action<TaskData> complete)
    {
        (_episode, Task, _complete, CanBeCompleted) = (episode, item.TaskData, complete, item.CanBeCompleted);
        // The null key leaves out the word, so only star and price are shown. With a height of 100
        // the star measures 56 and the price text 44.
        CompleteTaskButton = new StarButton(null, 160, 100, CanBeCompleted ? KitColor.Green : KitColor.Grey);
        CompleteTaskButton.Name = CanBeCompleted ? nameof(CompleteTaskButton) : "DisabledCompleteTaskButton";
        CompleteTaskButton.SetPrice(Task.CompletionResource.Value);
        // Exactly one handler is attached, so the completion path needs no further check of
        // CanBeCompleted.
        CompleteTaskButton.Clicked += CanBeCompleted ? OnCompleteTask : OnCompleteTaskDisabled;

        var icon = Sprite.Icon(Task.AssetReferenceAtlasedSprite, 116);
        var style = TextStyles.Body.AlignedLeft();
        if (CanBeCompleted)
        {
            CompleteTaskButton.AddComponent(new TutorialObject(TutorialObjectId.EpisodeTaskButton));
        }
        else
        {
            (icon.IsGreyed, CompleteTaskButton.Star.IsGreyed, style) = (true, true, style with { Color = Palette.FadedInk });
            icon.Add(Sprite.Icon("icons/lock", 56).Anchored(Anchor.BottomRight, -16, 20));
        }

        // The row takes its own size from the panel it wraps, so a change to the panel's height
        // carries over to the row.
        Size = Add(Panels.ListRow(height: 152).With(icon, Texts.Styled(style, Task.Name, 268, 116), CompleteTaskButton)).Size;
    }

    public TaskData Task { get; }

    public bool CanBeCompleted { get; }

    public StarButton CompleteTaskButton { get; }

    public void IgnoreClick() => _acceptsClick = false;

    /// <summary>
    /// Sets the state both ways: a completable row becomes interactable even if its button had been
    /// switched off before. The star balance plays no part.
    /// </summary>
    public void DisableClickIfNotCompletable() => CompleteTaskButton.Interactable = CanBeCompleted;

    private void OnCompleteTask()
    {
        if (!_acceptsClick)
        {
            return;
        }

        // The balance is read at the click, so stars gained since the row was built count. An
        // exact match is enough: with a price of 3, holding 3 completes the task and holding 2
        // leads to the offer. No stars are deducted here; the callback only receives the task.
        if (this.Service<InventoryManager>().GetValue(Task.CompletionResource.Type) >= Task.CompletionResource.Value)
        {
            _complete(Task);
        }
        else
        {
            OfferToEarnStars();
        }
    }

    private void OfferToEarnStars()
    {
        // Sent before the popup opens, so the shortage is recorded whatever the player answers.
        StoryAnalytics.Send(
            EventIdConstants.StoryTaskRequiresMoreStars,
            _episode,
            (EventAttributeConstants.TaskId, Task.Id),
            (EventAttributeConstants.TaskOrder, Task.Order));
        var popups = this.Service<PopupManager>();
        var offer = new ConfirmationTwoPanelPopupData(
            Localizer.Localize("popup.not-enough-star.title"),
            Localizer.Localize("popup.not-enough-star.message"),
            UiVisuals.EarnStars,
            isTapOutsideEnabled: true,
            onConfirm: () => popups.Open(new PreLevelPopupData(), PopupShowActions.CloseAll).Forget());
        // The offer opens with HideAll, whereas confirming it opens the pre-level popup with
        // CloseAll. The row's DestroyToken ties this request to the row's lifetime, and neither
        // opening is awaited.
        popups.Open(offer, PopupShowActions.HideAll, DestroyToken).Forget();
    }

    /// <summary>
    /// Reached only from rows that cannot be completed. It ignores _acceptsClick, so the note still
    /// appears after IgnoreClick.
    /// </summary>
    private void OnCompleteTaskDisabled() => this.Service<TextTweenManager>().ShowText(
        Localizer.Localize("popup.story.disabled.task"), CompleteTaskButton, Vector2.One, true, UiOrder.AbovePopups, NoteWidth)
            .Forget();
}
