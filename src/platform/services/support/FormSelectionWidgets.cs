using TextLabel = Kelbrine.Engine.Label;

namespace Quorvane.Platform.Support;

/// <summary>The chooser widget that a dropdown field is made around.</summary>
public interface IDropdown
{
    bool Interactable { get; set; }

    /// <summary>The option shown as chosen. Setting it raises nothing.</summary>
    int Value { get; set; }

    /// <summary>Raised by the player's choice, with its index.</summary>
    event Action<int>? OnValueChanged;

    void ClearOptions();

    void AddOptions(IReadOnlyList<string> options);
}

/// <summary>A button that the window can point anywhere.</summary>
public interface IClickable
{
    bool Interactable { get; set; }

    event Action? Clicked;
}

/// <summary>A caption over a dropdown, with a cover that shows while the dropdown is locked.</summary>
public sealed class DropdownField : Column
{
    private readonly IDropdown _dropdown;

    public DropdownField(TextLabel labelText, Node interactibleOverlay, Node dropdown, float spacing = 8)
        : base(spacing)
    {
        (this.labelText, this.interactibleOverlay) = (labelText, interactibleOverlay);
        _dropdown = dropdown as IDropdown ?? throw new ArgumentException("The dropdown must be an IDropdown.", nameof(dropdown));
        Add(labelText);
        Add(new Node(nameof(dropdown)) { dropdown, interactibleOverlay }.Sized(dropdown.Size.X, dropdown.Size.Y));
        interactibleOverlay.Stretched();
    }

    /// <summary>Raised with the index that the player chose.</summary>
    public event Action<int>? OnValueChanged;

    public TextLabel labelText { get; }

    public Node interactibleOverlay { get; }

    public bool Interactible
    {
        get => _dropdown.Interactable;
        set
        {
            _dropdown.Interactable = value;
            interactibleOverlay.Active = !value;
        }
    }

    public void SetLabel(string text) => labelText.Text = text;

    /// <summary>Shows this option as the chosen one.</summary>
    public void SetValue(int index) => _dropdown.Value = index;

    public void SetOptions(IReadOnlyList<string> options)
    {
        _dropdown.ClearOptions();
        _dropdown.AddOptions(options);
    }

    protected override void OnCreate()
    {
        _dropdown.OnValueChanged += Forward;
        interactibleOverlay.Active = !_dropdown.Interactable;
    }

    protected override void OnDestroy() => _dropdown.OnValueChanged -= Forward;

    private void Forward(int index) => OnValueChanged?.Invoke(index);
}

/// <summary>A note with an optional picture and a button that opens its link.</summary>
public sealed class MessageField : Node
{
    private Action? _click;

    public MessageField(TextLabel messageText, Sprite messageIcon, Node messagePanel, Node urlButton)
    {
        (this.messageText, this.messageIcon, this.messagePanel) = (messageText, messageIcon, messagePanel);
        this.urlButton = urlButton as IClickable ?? throw new ArgumentException("The button must be an IClickable.", nameof(urlButton));
        this.urlButton.Clicked += () => _click?.Invoke();
        Add(messagePanel);
        Size = messagePanel.Size;
    }

    /// <summary>The panel's, which grows with its text; nothing while it is hidden.</summary>
    public override System.Numerics.Vector2 PreferredSize =>
        messagePanel.Active ? Size = messagePanel.PreferredSize : System.Numerics.Vector2.Zero;

    public TextLabel messageText { get; }

    public Sprite messageIcon { get; }

    public Node messagePanel { get; }

    public IClickable urlButton { get; }

    /// <summary>Opens a link. By default only web addresses are handed to the host, whose opener also runs programs.</summary>
    public Action<string> OpenLink { get; set; } = url =>
    {
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https")
        {
            Host.OpenUrl(uri.AbsoluteUri);
        }
    };

    public void SetMessage(Message message)
    {
        messageText.Text = message.Text ?? "";
        messageText.Active = true;
        EnableIfHasText();
        _click = null;
        urlButton.Interactable = !string.IsNullOrEmpty(message.Url);
        ((Node)urlButton).Active = urlButton.Interactable;
        if (message.Url is { Length: > 0 } url)
        {
            Log.Info("setting up link");
            _click = () =>
            {
                Log.Info("Click on URL: " + url);
                OpenLink(url);
            };
        }
    }

    public void SetMessage(Message message, string icon)
    {
        SetMessage(message);
        messageIcon.Key = icon;
        messageIcon.Active = true;
    }

    public void EnableIfHasText() => messagePanel.Active = !string.IsNullOrEmpty(messageText.Text);

    /// <summary>What a note says, and where its button leads.</summary>
    public readonly record struct Message(string? Text, string? Url);
}
