namespace QuarlFramework.Core.Messaging.EventSystem;

/// <summary>A listener of a channel event. Two listeners are equal when they name the same receiver and method.</summary>
public delegate void EventListener(SimpleEvent? evt);
