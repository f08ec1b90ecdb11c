using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Tweening;
using Crownhold.Engine.UI;
using Crownhold.Game.Audio;
using Crownhold.Game.Core;
using Crownhold.Game.UI;

namespace Crownhold.Game.Tutorial;

/// <summary>
/// The adviser's popup: a dimmed background, the adviser sliding in from the left and a speech bubble
/// with the text. Each text takes one tap, and no tap is taken in the first second after the popup
/// appeared. The on-screen joystick is hidden while it is the current screen.
/// </summary>
[ContentType]
public sealed class UITutorialPopup : UIScreen
{
    public UIText? tutorialText;
    public UIRect? speechBubble;

    /// <summary>Slides in and out horizontally; it rests at anchored position (0, 0).</summary>
    public UIRect? character;

    public GroupOpacity? background;

    /// <summary>Raised for texts that must leave room below the bubble.</summary>
    public UIRect? speechBubblePivot;

    public SceneObject? enemyWavePointer;
    public SceneObject? battleButton;
    public SoundData? updateTextSound;

    /// <summary>The "tap" hint.</summary>
    public SceneObject? tapToContinue;

    /// <summary>The full-screen area whose click is a tap.</summary>
    public UIButton? tapArea;

    /// <summary>The name of the UI controller's child that holds the on-screen joystick.</summary>
    public const string JoystickName = "joystick";

    private const float offscreenX = -1500f;
    private const float liftedBubbleY = 450f;
    private const float tapLockSeconds = 1f;

    private readonly List<BorrowedElement> borrowedElements = [];
    private readonly List<SceneObject> showedTutorialElements = [];
    private float openTime;
    private Action? onTapCallback;
    private bool locked;
    private bool shown;

    /// <summary>An element moved into the popup and where it came from.</summary>
    public sealed record BorrowedElement(Transform transform, Transform? originalParent, int siblingIndex);

    public float OpenTime => openTime;

    public bool IsLocked => locked;

    public bool IsShown => shown;

    public override void Show(Action? callback)
    {
        tapToContinue?.SetActive(true);
        SetJoystickActive(false);
        openTime = Time.time;

        SetBubbleScale(0f);
        SetBackground(0f);
        SetCharacterX(offscreenX);

        var sequence = Tween.Sequence();
        if (background is not null)
        {
            sequence.Append(Tween.To(() => background.opacity, v => background.opacity = v, 1f, 0.5f));
        }

        if (character is not null)
        {
            sequence.Join(Tween.To(() => character.anchoredPosition, v => character.anchoredPosition = v, Vector2.Zero, 0.5f).SetEase(Ease.OutCirc));
        }

        sequence.AppendCallback(PlayTextSound);
        if (speechBubble is not null)
        {
            sequence.Append(speechBubble.transform.TweenScale(1f, 0.5f).SetEase(Ease.OutElastic, 1.1f, 0.4f));
        }

        sequence.AppendCallback(() => callback?.Invoke());
    }

    public override void Hide(Action? callback)
    {
        SetJoystickActive(true);
        callback?.Invoke();
    }

    /// <summary>Puts up a text; a change of text on a popup already showing one is punched so it is noticed.</summary>
    public void Setup(string text, Action? onTapCallback, bool offsetSpeechBubble)
    {
        if (shown)
        {
            PlayTextSound();
            speechBubble?.transform.PunchScale(new Vector3(0.15f), 0.2f, 4, 1f);
            if (character is not null)
            {
                Tween.Punch(
                    () => new Vector3(character.anchoredPosition, 0f),
                    v => character.anchoredPosition = new Vector2(v.X, v.Y),
                    new Vector3(0f, 50f, 0f),
                    0.3f,
                    3,
                    1f);
            }
        }

        locked = false;
        ReturnBorrowedElements();
        foreach (var element in showedTutorialElements)
        {
            element.SetActive(false);
        }

        if (tutorialText is not null)
        {
            tutorialText.text = text;
        }

        this.onTapCallback = onTapCallback;
        if (speechBubblePivot is not null)
        {
            speechBubblePivot.anchoredPosition = new Vector2(0f, offsetSpeechBubble ? liftedBubbleY : 0f);
        }

        shown = true;
    }

    /// <summary>Bound to the tap area covering the popup.</summary>
    public void OnTap()
    {
        if (locked || Time.time - openTime <= tapLockSeconds)
        {
            return;
        }

        locked = true;
        onTapCallback?.Invoke();
    }

    /// <summary>Animates out, then calls back; the popup stays the current screen until the caller switches away.</summary>
    public void Close(Action? onClose)
    {
        SetJoystickActive(true);
        shown = false;
        ReturnBorrowedElements();
        showedTutorialElements.Clear();

        var sequence = Tween.Sequence();
        if (background is not null)
        {
            sequence.Append(Tween.To(() => background.opacity, v => background.opacity = v, 0f, 0.2f));
        }

        if (character is not null)
        {
            sequence.Join(Tween.To(() => character.anchoredPosition, v => character.anchoredPosition = v, new Vector2(offscreenX, 0f), 0.2f).SetEase(Ease.InCirc));
        }

        if (speechBubble is not null)
        {
            sequence.Join(speechBubble.transform.TweenScale(0f, 0.2f).SetEase(Ease.InCirc));
        }

        sequence.AppendCallback(() => onClose?.Invoke());
    }

    public void ShowWavePointer() => ShowTutorialElement(enemyWavePointer);

    public void ShowBattleButton()
    {
        tapToContinue?.SetActive(false);
        ShowTutorialElement(battleButton);
    }

    public void ShowTutorialElement(SceneObject? go)
    {
        if (go is null)
        {
            return;
        }

        showedTutorialElements.Add(go);
        go.SetActive(true);
    }

    /// <summary>Moves an element into the popup, remembering where it came from.</summary>
    public void BorrowElement(Transform element)
    {
        borrowedElements.Add(new BorrowedElement(element, element.parent, element.GetSiblingIndex()));
        element.SetParent(transform, false);
    }

    /// <summary>Puts a borrowed element back under its parent at its old place.</summary>
    public void ReturnElement(Transform element)
    {
        for (int i = 0; i < borrowedElements.Count; i++)
        {
            var record = borrowedElements[i];
            if (record.transform != element)
            {
                continue;
            }

            element.SetParent(record.originalParent, false);
            element.SetSiblingIndex(record.siblingIndex);
            borrowedElements.RemoveAt(i);
            return;
        }
    }

    protected override void Awake()
    {
        if (tapArea is not null)
        {
            tapArea.OnClick += OnTap;
        }

        if (battleButton?.GetComponent<UIButton>() is { } battle)
        {
            battle.OnClick += StartNight;
        }
    }

    // The popup's own battle button calls the night at once; the night's screen then replaces the popup.
    private static void StartNight() => Level.Instance?.RequestNight();

    private void ReturnBorrowedElements()
    {
        for (int i = borrowedElements.Count - 1; i >= 0; i--)
        {
            ReturnElement(borrowedElements[i].transform);
        }
    }

    private void PlayTextSound()
    {
        if (updateTextSound is not null && SoundManager.Instance is { } sounds)
        {
            sounds.PlaySound(updateTextSound, transform.position);
        }
    }

    private void SetJoystickActive(bool active) =>
        UIController.Instance?.transform.Find(JoystickName)?.sceneObject.SetActive(active);

    private void SetBubbleScale(float scale)
    {
        if (speechBubble is not null)
        {
            speechBubble.transform.localScale = new Vector3(scale);
        }
    }

    private void SetBackground(float opacity)
    {
        if (background is not null)
        {
            background.opacity = opacity;
        }
    }

    private void SetCharacterX(float x)
    {
        if (character is not null)
        {
            character.anchoredPosition = new Vector2(x, 0f);
        }
    }
}
