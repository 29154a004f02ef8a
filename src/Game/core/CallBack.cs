namespace MergeDefense.core;

// The bus keys its subscribers by delegate type, so each argument count has its own kind.
// The three- to five-argument kinds exist for symmetry; the bus itself takes none of them.

/// <summary>A subscriber that takes no argument.</summary>
public delegate void CallBack();

/// <summary>A subscriber that takes one argument.</summary>
public delegate void CallBack<T>(T arg);

/// <summary>A subscriber that takes two arguments.</summary>
public delegate void CallBack<T, X>(T arg1, X arg2);

/// <summary>A three-argument callback.</summary>
public delegate void CallBack<T, X, Y>(T arg1, X arg2, Y arg3);

/// <summary>A four-argument callback.</summary>
public delegate void CallBack<T, X, Y, Z>(T arg1, X arg2, Y arg3, Z arg4);

/// <summary>A five-argument callback.</summary>
public delegate void CallBack<T, X, Y, Z, W>(T arg1, X arg2, Y arg3, Z arg4, W arg5);
