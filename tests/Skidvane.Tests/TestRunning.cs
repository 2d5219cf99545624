// The cases of a class run side by side, the long ones first (see CasesInParallel).
[assembly: TestFramework("Skidvane.TestFramework.CasesInParallel", "Skidvane.TestFramework")]
