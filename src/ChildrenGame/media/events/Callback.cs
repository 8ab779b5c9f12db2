namespace Playroom.Media.Events;

/// <summary>A bus listener without an argument.</summary>
public delegate void Callback();

/// <summary>A bus listener with one argument.</summary>
public delegate void Callback<T>(T argl);

public delegate void Callback<T1, T2>(T1 arg1, T2 arg2);

public delegate void Callback<T1, T2, T3>(T1 arg1, T2 arg2, T3 arg3);
