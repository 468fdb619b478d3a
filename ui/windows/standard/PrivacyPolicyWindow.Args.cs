namespace Ulvenca.Utils.UI;

public sealed partial class PrivacyPolicyWindow
{
    public struct Args
    {
        /// The agreement toggle starts on and accept is enabled.
        public bool acceptedByDefault;
        /// Rich text with link regions, already localized and formatted.
        public string messageBody;
    }
}
