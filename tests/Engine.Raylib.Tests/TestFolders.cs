// every test's temporary folders go when it ends
[assembly: TestSupport.RemoveTempFoldersAfterEachTest]
