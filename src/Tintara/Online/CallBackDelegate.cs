namespace Tintara.Online;

/// <summary>Completion of a server request (and of purchases, videos and multi-step flows):
/// 100 or -100 and an optional result.</summary>
public delegate void CallBackDelegate(int status, object? response);

/// <summary>Completion of a flow that reports only success (100) or failure (-100).</summary>
public delegate void StatusCallBackDelegate(int status);
