namespace tavik.sdk.Recommend;

// Value names are sent to the server and used in cache file names exactly as written.

public enum Platform { ios = 0, android = 1 }

public enum RecommendResult { none = 0, show = 1, close = 2, click = 3 }

public enum DeviceModel { IPhoneSE = 0, IPhoneX = 1, IPad = 2 }
