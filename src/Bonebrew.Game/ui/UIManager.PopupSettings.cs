namespace Bonebrew.Game.UI;

public partial class UIManager
{
    /// <summary>One request for a popup, kept while it is queued or showing; a popup never has two.</summary>
    public sealed class PopupSettings
    {
        /// <summary>The popup asked for.</summary>
        public readonly UIPopup popupObj;

        /// <summary>Show with animation. Default true.</summary>
        public bool animate = true;

        /// <summary>Show at once even while another popup shows. Default false.</summary>
        public bool showOnTop;

        /// <summary>Enter the queue at the front instead of the back. Default false.</summary>
        public bool prepend;

        /// <summary>Close every showing and queued popup first. Default false.</summary>
        public bool closeOthers;

        /// <summary>Freeze the game while shown. Default false.</summary>
        public bool pauseTime;

        internal PopupSettings(UIPopup popup) => popupObj = popup;

        /// <summary>Whether this request holds the game paused right now (it may have asked before it showed, or stopped asking).</summary>
        internal bool Pausing { get; set; }

        /// <summary>The popup's object is active and the popup enabled.</summary>
        public bool IsActive() => popupObj.IsActiveAndEnabled;

        internal void Set(bool animate, bool prepend, bool onTop, bool hideOthers, bool pauseTime)
        {
            this.animate = animate;
            this.prepend = prepend;
            showOnTop = onTop;
            closeOthers = hideOthers;
            this.pauseTime = pauseTime;
        }
    }
}
