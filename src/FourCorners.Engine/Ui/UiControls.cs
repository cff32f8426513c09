namespace FourCorners.Engine;

/// <summary>
/// A handler list. Handlers added by the scene (<see cref="AddPersistentListener"/>) stay in place;
/// <see cref="RemoveAllListeners"/> removes only those added at run time.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> persistent = new();
    private readonly List<Action> runtime = new();

    public void AddPersistentListener(Action a) => persistent.Add(a);
    public void AddListener(Action a) => runtime.Add(a);
    public void RemoveListener(Action a) => runtime.Remove(a);
    public void RemoveAllListeners() => runtime.Clear();
    public int RuntimeCount => runtime.Count;
    public int PersistentCount => persistent.Count;

    public void Invoke()
    {
        foreach (var a in persistent.ToArray()) a();
        foreach (var a in runtime.ToArray()) a();
    }
}

public sealed class UiEvent<T>
{
    private readonly List<Action<T>> persistent = new();
    private readonly List<Action<T>> runtime = new();
    public void AddPersistentListener(Action<T> a) => persistent.Add(a);
    public void AddListener(Action<T> a) => runtime.Add(a);
    public void RemoveAllListeners() => runtime.Clear();
    public void Invoke(T value)
    {
        foreach (var a in persistent.ToArray()) a(value);
        foreach (var a in runtime.ToArray()) a(value);
    }
}

/// <summary>A control the pointer can act on.</summary>
public abstract class UiSelectable : Behaviour
{
    public bool interactable { get; set; } = true;
    /// <summary>The graphic that is tinted and hit-tested (usually the image on the same object).</summary>
    public UiGraphic? targetGraphic { get; set; }
    public Color normalColor { get; set; } = Color.white;
    public Color disabledColor { get; set; } = new(0.62f, 0.62f, 0.62f, 0.75f);
    public bool isHovered { get; internal set; }
    public bool isPressed { get; internal set; }
    internal virtual void OnPointerDown(System.Numerics.Vector2 canvasPoint) { }
    internal virtual void OnPointerDrag(System.Numerics.Vector2 canvasPoint) { }
    internal virtual void OnPointerClick() { }
}

public sealed class UiButton : UiSelectable
{
    public UiEvent onClick { get; } = new();
    /// <summary>Clicks delivered so far (tests and the automatic player read it).</summary>
    public int clickCount { get; private set; }

    /// <summary>
    /// A press and release on the button while it is shown but not interactable: the game can say why it
    /// does nothing now. Does not count as a click.
    /// </summary>
    public UiEvent onClickWhileDisabled { get; } = new();

    internal override void OnPointerClick()
    {
        clickCount++;
        onClick.Invoke();
    }

    internal void OnClickWhileDisabled() => onClickWhileDisabled.Invoke();
}

/// <summary>A horizontal slider with a value between minValue and maxValue.</summary>
public sealed class UiSlider : UiSelectable
{
    private float _value;
    public float minValue { get; set; }
    public float maxValue { get; set; } = 1f;
    public bool wholeNumbers { get; set; }
    public UiEvent<float> onValueChanged { get; } = new();
    public UiImage? fillImage { get; set; }
    public UiRect? handleRect { get; set; }

    public float value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public float normalizedValue => maxValue > minValue ? (_value - minValue) / (maxValue - minValue) : 0f;

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    private void Set(float v, bool notify)
    {
        if (float.IsNaN(v)) v = minValue;
        v = Math.Clamp(v, minValue, maxValue);
        if (wholeNumbers) v = MathF.Round(v);
        if (v == _value) return;
        _value = v;
        if (notify) onValueChanged.Invoke(_value);
    }

    internal override void OnPointerDown(System.Numerics.Vector2 p) => OnPointerDrag(p);

    internal override void OnPointerDrag(System.Numerics.Vector2 p)
    {
        var r = GetComponent<UiRect>()?.GetCanvasRect() ?? default;
        if (r.width <= 0) return;
        float k = Math.Clamp((p.X - r.x) / r.width, 0f, 1f);
        value = minValue + k * (maxValue - minValue);
    }
}

/// <summary>A one-line text input.</summary>
public sealed class UiInputField : UiSelectable
{
    private string _text = "";
    public int characterLimit { get; set; }
    public UiText? textComponent { get; set; }
    public UiText? placeholder { get; set; }
    public bool isFocused { get; internal set; }
    public UiEvent<string> onValueChanged { get; } = new();
    public UiEvent<string> onEndEdit { get; } = new();

    public string text
    {
        get => _text;
        set
        {
            var v = value ?? "";
            if (characterLimit > 0 && v.Length > characterLimit) v = v.Substring(0, characterLimit);
            if (v == _text) return;
            _text = v;
            onValueChanged.Invoke(_text);
        }
    }

    internal override void OnPointerClick() => engine.Ui.Focus(this);

    /// <summary>Puts the typing focus in this field (a refused entry keeps the player typing there).</summary>
    public void Focus() => engine.Ui.Focus(this);

    protected override void Update()
    {
        if (textComponent != null) textComponent.text = _text + (isFocused && (int)(Time.unscaledTime * 2) % 2 == 0 ? "|" : "");
        if (placeholder != null) placeholder.gameObject.SetActive(_text.Length == 0 && !isFocused);
    }
}
