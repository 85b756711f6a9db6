using System.Numerics;

namespace Roomrise.Game.Tests.Host;

/// <summary>A small scene for running the program's host: it reacts to taps, keys and presses of its button.</summary>
public static class HostFixture
{
    public const string ButtonName = "PressMeButton";

    public static void Register(GameEngine engine)
    {
        engine.AddScene("HostScene", () =>
        {
            new GameObject("Counter").AddComponent<TapCounter>();
            var button = new GameObject(ButtonName).AddComponent<PressableBox>();
            button.Centre = new Vector2(100, 200);
            new GameObject("ShopButton").AddComponent<PressableBox>().Centre = new Vector2(300, 300);
            var hidden = new GameObject("HiddenButton");
            hidden.AddComponent<PressableBox>().Centre = new Vector2(400, 800);
            hidden.SetActive(false);
        });
    }

    /// <summary>Every tap draws from the shared random source and writes the result to the settings.</summary>
    public sealed class TapCounter : Behaviour
    {
        protected override void Update()
        {
            if (Input.GetMouseButtonDown(0))
            {
                int roll = GameRandom.Range(0, 1000);
                PlayerPrefs.SetInt("taps", PlayerPrefs.GetInt("taps") + 1);
                PlayerPrefs.SetInt("rolls", PlayerPrefs.GetInt("rolls") * 31 + roll);
                Log.Info($"tap on frame {Time.frameCount} rolled {roll}");
            }
            if (Input.GetKeyDown(KeyCode.H)) PlayerPrefs.SetString("lastKey", "H");
            // the wheel and where the pointer is while held (a drag), frame by frame
            float wheel = Input.mouseScrollDelta.Y;
            if (wheel != 0) PlayerPrefs.SetString("wheel", PlayerPrefs.GetString("wheel") + $"{Time.frameCount}:{wheel}@{Input.mousePosition.X},{Input.mousePosition.Y};");
            if (Input.GetMouseButton(0) && !Input.GetKey(KeyCode.Space) && !Input.GetKey(KeyCode.W))
                PlayerPrefs.SetString("held", PlayerPrefs.GetString("held") + $"{Time.frameCount}:{Input.mousePosition.X},{Input.mousePosition.Y};");
        }
    }

    /// <summary>A 40 x 40 pixel box pressed when the pointer goes down inside it.</summary>
    public sealed class PressableBox : Behaviour, IScreenClickable
    {
        public Vector2 Centre;
        public bool Interactable = true;
        public bool CanBeClicked => Interactable && isActiveAndEnabled;
        public Vector2 ClickPoint => Centre;

        protected override void Update()
        {
            if (!Input.PointerWentDown || !CanBeClicked) return;
            var p = Input.mousePosition;
            if (Math.Abs(p.X - Centre.X) > 20 || Math.Abs(p.Y - Centre.Y) > 20) return;
            PlayerPrefs.SetInt(gameObject.name, PlayerPrefs.GetInt(gameObject.name) + 1);
            Log.Info($"{gameObject.name} pressed on frame {Time.frameCount}");
        }
    }
}
