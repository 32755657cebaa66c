/*
 * Names the result a popup's callback receives, and the haptic kinds taken by methods that do
 * nothing on this platform.
 */
namespace tavik.Device;

public enum NativeMessageType
{
    OK = 0,
    YES = 1,
    NO = 2,
    RATE = 3,
    REMIND = 4,
    DECLINED = 5,
}

public enum VibrateType
{
    NORMAL = 0,
    PEEK = 1,
    POP = 2,
    CONTINUE = 3,
}

public enum TapEngineNotificationType
{
    SUCCESS = 0,
    WARNING = 1,
    ERROR = 2,
}

public enum TapEngineImpactType
{
    LIGHT = 0,
    MIDIUM = 1,
    HEAVY = 2,
}
